using System.Numerics;
using App.Scripting;
using Engine;
using Engine.UI;

namespace App.Tests.Scripting;

public class ScriptPlayerTests
{
    [Fact]
    public void ActionsApplyBeforeTheFirstFrameThatStartsAtOrAfterTheirTime()
    {
        var world = new World();
        var player = new ScriptPlayer(InputScriptParser.Parse("0 move 1 1\n0.05 press 5 6\n0.1 key a down", "s"));
        var frames = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            player.BeforeFrame(world);
            world.RunFrame(1f / 60f);
            frames.Add($"{world.Input.PointerPosition.X},{world.Input.GetPointerHeld()},{world.Input.GetKey(Key.A)}");
        }

        // Frames start at 0, 1/60, 2/60, 3/60 (0.05), ... 6/60 (0.1).
        Assert.Equal(
            new[] { "1,False,False", "1,False,False", "1,False,False", "5,True,False", "5,True,False", "5,True,False", "5,True,True", "5,True,True" },
            frames);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void AClickPressesOnTheElementCentreInOneFrameAndReleasesInTheNext()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
        UiEventSystem.Install(world);
        var canvas = UiFactory.CreateCanvas(world);
        var button = UiFactory.CreateButton(canvas.Transform, "Go", "Go", new Vector2(0, 0), new Vector2(100, 100), new Vector2(40, 20));
        var hidden = UiFactory.CreateButton(canvas.Transform, "Go", "Go", UiFactory.Center, Vector2.Zero, new Vector2(40, 20));
        hidden.SceneObject.SetActive(false);
        var clickFrames = new List<int>();
        button.Clicked += () => clickFrames.Add(world.Time.FrameCount);
        var player = new ScriptPlayer(InputScriptParser.Parse("0 click Go\n0 move 7 7\n0.1 click Missing", "s"));

        var pressedAt = new List<Vector2>();
        for (var i = 0; i < 8; i++)
        {
            player.BeforeFrame(world);
            world.RunFrame(1f / 60f);
            if (world.Input.PointerPressed)
            {
                pressedAt.Add(world.Input.PointerPosition);
            }
        }

        Assert.Equal(new[] { new Vector2(120, 110) }, pressedAt);
        Assert.Equal(new[] { 2 }, clickFrames);
        Assert.Equal(new Vector2(7, 7), world.Input.PointerPosition); // the action after the click came after the release
        Assert.Contains(world.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Missing\""));
    }
}
