using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class BotControllerTests
{
    [Theory]
    [InlineData("Ann\nBob\n", new[] { "Ann", "Bob", "" })]
    [InlineData("Ann\r\nBob", new[] { "Ann\r", "Bob" })]
    [InlineData("Ann\n\n Bob \nAnn", new[] { "Ann", "", " Bob ", "Ann" })]
    [InlineData("", new[] { "" })]
    public void TheNicknameFileIsSplitAtLineFeedsAndNothingElse(string text, string[] expected)
    {
        Assert.Equal(expected, NicknamePool.Parse(text));
    }

    [Fact]
    public void AHugeListIsCutToNamesThatFitALabelAndACountAMatchCanUse()
    {
        var names = NicknamePool.Parse(new string('x', 1_000_000) + "\nAnn\n" + string.Join('\n', Enumerable.Repeat("Bob", NicknamePool.MaxNames)));

        Assert.Equal(3, NicknamePool.Limit(names)); // two past the count, one too long

        Assert.Equal(NicknamePool.MaxNames, names.Count);
        Assert.Equal(new string('x', NicknamePool.MaxNameLength), names[0]);
        Assert.Equal("Ann", names[1]);
        var ok = NicknamePool.Parse("Ann\n\nBob\r");
        Assert.Equal(0, NicknamePool.Limit(ok));
        Assert.Equal(new[] { "Ann", "", "Bob\r" }, ok);
    }

    [Fact]
    public void TheShippedListHoldsEnoughDistinctInventedNamesAndNoEmptyOne()
    {
        var names = NicknamePool.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "nicknames.txt")));
        Assert.True(names.Count >= 60, $"{names.Count} names");
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches(@"^\S+$", n));
        Assert.DoesNotContain("Player", names);
    }

    [Fact]
    public void SceneStartMakesTheBotsSwitchedOffNamedApartAndPlayLetsThemLoose()
    {
        using var match = new MatchFixture(botsCount: 5);
        var bots = match.Bots.Bots;
        Assert.Equal(5, bots.Count);
        Assert.All(bots, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.All(bots, b => Assert.Equal(BotState.Inactive, b.State));
        Assert.Equal(new[] { "Alpha", "Bravo", "Charlie", "Delta", "Echo" }, bots.Select(b => b.nickname).Order());
        Assert.Equal(0, match.Bots.Nicknames.Remaining);
        Assert.Empty(match.Ranking.Ranks);

        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(2);
        Assert.All(bots, b => Assert.Contains(b.State, new[] { BotState.Wandering, BotState.Chasing }));
        Assert.Equal(bots.Select(b => b.nickname).Order(), match.Ranking.Ranks.Select(r => r.Nickname).Order());
        Assert.Equal(5, bots.Select(b => b.carColor).Distinct().Count());
        Assert.DoesNotContain(bots, b => b.carColor == match.Player!.carColor || b.carColor.A == 0f);
    }

    [Fact]
    public void FromTheThirdBotOnEveryNewBotKeepsItsDistanceAndNoneEverOverlapsACar()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            using var match = new MatchFixture(botsCount: 5, seed: seed);
            var bots = match.Bots.Bots;
            var player = match.Player!.Transform.Position;
            for (var i = 0; i < bots.Count; i++)
            {
                var at = bots[i].Transform.Position;
                Assert.True(new Vector2(at.X, at.Z).Length() <= 50f + 1e-3f);
                Assert.True(Vector3.Distance(at, player) >= (i >= 2 ? 40f : 7f), $"seed {seed}, bot {i} too near the player");
                for (var j = 0; j < i; j++)
                {
                    Assert.True(Vector3.Distance(at, bots[j].Transform.Position) >= 7f, $"seed {seed}, bots {j} and {i} overlap");
                }
            }
        }
    }

    [Fact]
    public void ADeadBotIsReplacedTwoSecondsLaterInItsColourUnderAFreshName()
    {
        using var match = new MatchFixture(botsCount: 3, nicknames: "A\nB\nC\nD");
        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(2);
        var unused = new[] { "A", "B", "C", "D" }.Except(match.Bots.Bots.Select(b => b.nickname)).Single();
        var victim = match.Bots.Bots[1];
        var colour = victim.carColor;
        victim.OnDeath();
        match.World.RunFrames(1);
        Assert.Equal(2, match.Bots.Bots.Count);
        Assert.Equal(BotState.Gone, victim.State);

        match.RunSeconds(1.9f);
        Assert.Equal(2, match.Bots.Bots.Count);
        match.RunSeconds(0.2f);
        Assert.Equal(3, match.Bots.Bots.Count);
        var fresh = match.Bots.Bots[^1];
        Assert.True(fresh.SceneObject.ActiveSelf);
        Assert.Equal(colour, fresh.carColor);
        Assert.Equal(unused, fresh.nickname);
        Assert.Equal(new[] { "spawn", "spawn", "spawn", "death", "spawn" }, match.Bots.Journal.Select(r => r.Kind.ToString().ToLowerInvariant()));

        // The wait that brought it back serves the next death from its start: two seconds again, in that bot's colour.
        var next = match.Bots.Bots[0];
        var nextColour = next.carColor;
        Assert.NotEqual(colour, nextColour);
        next.OnDeath();
        match.World.RunFrames(1);
        match.RunSeconds(1.9f);
        Assert.Equal(2, match.Bots.Bots.Count);
        match.RunSeconds(0.2f);
        Assert.Equal(3, match.Bots.Bots.Count);
        Assert.Equal(nextColour, match.Bots.Bots[^1].carColor);
    }

    /// <summary>
    /// The first replacement is built wholly from the cars made ahead as the match started: the dead car's blocks
    /// and wheels still lie where they fell and its drill is still shrinking, so without them most would be new.
    /// </summary>
    [Fact]
    public void TheFirstReplacementIsBuiltFromTheSpareCarsMadeAsTheMatchStarts()
    {
        using var match = new MatchFixture(botsCount: 1);
        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(2);
        var victim = match.Bots.Bots[0];
        victim.GetComponentInChildren<MainBlock>()!.Death();
        match.RunSeconds(2.1f);

        var fresh = Assert.Single(match.Bots.Bots);
        Assert.All(AlikeObjects.Flatten(fresh.SceneObject), o => Assert.True(o.Incarnation > 0, $"{o.Name} was made new"));
    }

    [Fact]
    public void TheLastListedBotsDeathReportsNoMoreBotsOnceAndAReplacementStillComes()
    {
        using var match = new MatchFixture(botsCount: 1);
        var raised = 0;
        match.Bots.NoMoreBots += () => raised++;
        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(1);
        match.Bots.Bots[0].OnDeath();
        match.RunSeconds(2.2f);
        Assert.Equal(1, raised);
        Assert.Single(match.Bots.Bots);
        Assert.True(match.WinEffect.ActiveSelf);
    }

    [Fact]
    public void AtTimeScaleZeroTheReplacementWaits()
    {
        using var match = new MatchFixture(botsCount: 2);
        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(1);
        match.Bots.Bots[0].OnDeath();
        match.World.RunFrames(1);
        match.World.Time.TimeScale = 0f;
        match.RunSeconds(5f);
        Assert.Single(match.Bots.Bots);
        match.World.Time.TimeScale = 1f;
        match.RunSeconds(2.1f);
        Assert.Equal(2, match.Bots.Bots.Count);
    }

    [Fact]
    public void ARestartInTheMiddleOfAMatchReportsNoWinSpawnsNothingAndLeavesNoOldBot()
    {
        using var match = new MatchFixture(botsCount: 3);
        match.Gui.OnPlayButtonPressed();
        match.RunSeconds(1f);
        var old = match.Bots.Bots.ToList();
        old[0].OnDeath();
        match.World.RunFrames(1);
        match.Gui.OnRestartButtonPressed();
        match.World.RunFrames(1);

        Assert.DoesNotContain(match.World.Log.Captured, e => e.Message == "Win");
        Assert.All(old, b => Assert.False(b.Exists()));
        var bots = AllBots(match.World);
        Assert.Equal(3, bots.Count);
        Assert.All(bots, b => Assert.False(b.SceneObject.ActiveSelf));
        match.RunSeconds(3f);
        Assert.Equal(3, AllBots(match.World).Count);
        Assert.False(match.WinEffect.ActiveSelf);
    }

    [Fact]
    public void UsedUpNamesAreDealtAgainLeavingOutTheLivingOnes()
    {
        using var match = new MatchFixture(botsCount: 2, nicknames: "A\nB\nC");
        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(1);
        var names = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var bot = match.Bots.CreateBot(true, Color.Red)!;
            var living = match.Bots.Bots.Where(b => b != bot).Select(b => b.nickname).ToList();
            Assert.False(string.IsNullOrEmpty(bot.nickname));
            names.Add(bot.nickname);
            match.Bots.Bots[0].OnDeath();
            match.World.RunFrames(1);
            if (match.Bots.Nicknames.Refills > 0 && living.Count < 3)
            {
                Assert.DoesNotContain(bot.nickname, living);
            }
        }

        Assert.True(match.Bots.Nicknames.Refills >= 2);
    }

    [Fact]
    public void SettingsThatAllowNoPlaceEndTheSearchWithTheBestDrawAndOneWarning()
    {
        using var match = new MatchFixture(botsCount: 0);
        match.Bots.safePlayerZone = 500f;
        for (var i = 0; i < 4; i++)
        {
            Assert.NotNull(match.Bots.CreateBot(false, Color.Red));
        }

        Assert.Single(match.World.Log.Captured, e => e.Message.Contains("no place keeps the bots apart", StringComparison.Ordinal));
        var far = match.Bots.Bots.Skip(2).Select(b => b.Transform.Position.Length());
        Assert.All(far, d => Assert.True(d > 35f, $"the best draw should lie far from the player, not {d}"));
    }

    [Fact]
    public void AReplacementDueAfterThePlayersCarIsGoneStillComes()
    {
        using var match = new MatchFixture(botsCount: 3);
        match.Bots.safePlayerZone = 500f;
        match.Gui.OnPlayButtonPressed();
        match.World.RunFrames(1);
        match.Player!.OnDeath();
        match.Bots.Bots[0].OnDeath();
        match.RunSeconds(2.1f);
        Assert.Equal(3, match.Bots.Bots.Count);
        Assert.DoesNotContain(match.World.Log.Captured, e => e.Message.Contains("no place keeps the bots apart", StringComparison.Ordinal));
    }

    private static List<Bot> AllBots(World world)
    {
        var all = new List<Bot>();
        world.FindObjectsOfType(all, includeInactive: true);
        return all;
    }
}
