using System.Numerics;
using BlockArena.Cars;
using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>The names above the cars in the game scene: where they show, and where they never do.</summary>
public sealed class NicknameLabelsTests : IDisposable
{
    private readonly GameSceneWorld scene;
    private readonly World world;
    private readonly NicknameLabels names;
    private readonly MyGUI gui;

    public NicknameLabelsTests()
    {
        scene = new GameSceneWorld(seed: 3);
        world = scene.World;
        names = world.FindObjectOfType<NicknameLabels>()!;
        gui = world.FindObjectOfType<MyGUI>()!;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void NoNameShowsThroughTheMenuOrAnEndPanel()
    {
        Assert.Equal(0, names.VisibleCount);
        gui.OnPlayButtonPressed();
        world.RunFrames(1);
        Assert.True(names.VisibleCount >= 1);
        gui.OnWin();
        world.RunFrames(1);
        Assert.Equal(0, names.VisibleCount);
        Assert.All(Enumerable.Range(0, names.LabelCount), i => Assert.False(names.LabelAt(i).IsActiveAndEnabled));
    }

    [Fact]
    public void EachLivingCarInViewShowsItsNameAboveItAndNoNameTouchesTheHud()
    {
        gui.OnPlayButtonPressed();
        var camera = Engine.Rendering.Camera.Main(world)!;
        var hud = new[] { gui.timeText!.SceneObject, gui.restartPanel!, gui.rankingPanel! }
            .Select(o => o.GetComponent<UiRect>()!.GetScreenRect()).ToList();
        var shown = new HashSet<string>();
        for (var frame = 0; frame < 900; frame++)
        {
            world.RunFrames(1);
            for (var i = 0; i < names.VisibleCount; i++)
            {
                var label = names.LabelAt(i);
                Assert.True(label.IsActiveAndEnabled);
                var rect = label.GetComponent<UiRect>()!.GetScreenRect();
                Assert.DoesNotContain(hud, h => rect.X < h.X + h.Width && rect.X + rect.Width > h.X && rect.Y < h.Y + h.Height && rect.Y + rect.Height > h.Y);
                shown.Add(label.Text);
            }

            for (var i = names.VisibleCount; i < names.LabelCount; i++)
            {
                Assert.False(names.LabelAt(i).IsActiveAndEnabled);
            }
        }

        var player = world.FindObjectOfType<Player>()!;
        var above = camera.WorldToScreenPoint(player.Transform.Position);
        var playerLabel = names.LabelAt(0).GetComponent<UiRect>()!.GetScreenRect();
        Assert.Equal("Player", names.LabelAt(0).Text);
        Assert.InRange(playerLabel.Center.X - above.X, -20f, 20f);
        Assert.True(playerLabel.Y > above.Y, "the name sits above the car on the screen");
        Assert.Contains(shown, n => n != "Player");
    }

    [Fact]
    public void InALandscapeWindowNamesAreReadableStayOnScreenAndNeverOverlap()
    {
        using var crowd = new GameSceneWorld(seed: 5, ("BotController.botsCount", "14"), ("BotController.startRadius", "12"));
        var w = crowd.World;
        w.Screen.Width = 960;
        w.Screen.Height = 540;
        var labels = w.FindObjectOfType<NicknameLabels>()!;
        w.FindObjectOfType<MyGUI>()!.OnPlayButtonPressed();
        var most = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            w.RunFrames(1);
            var scale = labels.GetComponent<Canvas>()!.ScaleFactor;
            var rects = Enumerable.Range(0, labels.VisibleCount).Select(i => labels.LabelAt(i)).ToList();
            most = Math.Max(most, rects.Count);
            foreach (var label in rects)
            {
                Assert.True(label.FontSize * scale >= 12f, $"a name {label.FontSize * scale:0.0} px high");
                var r = label.GetComponent<UiRect>()!.GetScreenRect();
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= 960.5f && r.Y + r.Height <= 540.5f, $"'{label.Text}' leaves the screen");
            }

            for (var i = 0; i < rects.Count; i++)
            {
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i].GetComponent<UiRect>()!.GetScreenRect(), rects[j].GetComponent<UiRect>()!.GetScreenRect());
                    Assert.False(a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y,
                        $"'{rects[i].Text}' and '{rects[j].Text}' overlap");
                }
            }
        }

        Assert.True(most >= 4, $"at most {most} names were on screen at once");
    }

    [Fact]
    public void ADeadCarsNameGoesAtOnce()
    {
        gui.OnPlayButtonPressed();
        world.RunFrames(2);
        world.FindObjectOfType<Player>()!.OnDeath();
        world.RunFrames(1);
        for (var i = 0; i < names.VisibleCount; i++)
        {
            Assert.NotEqual("Player", names.LabelAt(i).Text);
        }
    }
}
