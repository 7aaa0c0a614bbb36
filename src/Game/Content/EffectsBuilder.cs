using BlockArena.Cars;
using BlockArena.Content.Effects;
using BlockArena.Match;
using Engine;
using Utilities;
using Utilities.Particles;

namespace BlockArena.Content;

/// <summary>
/// Adds the game's effects to the scene as components of their own, beside the logic they dress up: the particle
/// effects controller with the game's effect templates, the fight's effects driven by the cars' events, the win
/// show on the win effect, the pulsing podium entry of the player and fading panels. Also the tracker that writes
/// the application's close time at quit.
/// </summary>
internal static class EffectsBuilder
{
    public static MatchEffects Build(World world, SceneStaging stage, Player player, MyGUI gui, RankingController ranking, SceneObject winEffect)
    {
        // The controller survives restarts as a singleton; a restart's copy removes its own object, so it lives alone.
        var controllerObject = stage.Root("ParticleEffects");
        var controller = controllerObject.AddComponent<ParticleEffectsController>();
        controller.data = EffectTemplates.Of(world).Data;

        var effectsObject = stage.Root("Effects");
        var effects = effectsObject.AddComponent<MatchEffects>();
        effects.effects = controller;
        effectsObject.AddComponent<OfflineTimeTracker>();

        winEffect.AddComponent<WinCelebration>().matchEffects = effects;

        var pulse = gui.SceneObject.AddComponent<PodiumPulse>();
        pulse.player = player;
        pulse.myGui = gui;
        pulse.ranking = ranking;

        foreach (var panel in new[] { gui.mainMenuPanel, gui.gameOverPanel, gui.timeOutPanel, gui.winPanel, gui.pausePanel })
        {
            if (panel is not null)
            {
                PanelFader.AddTo(panel);
            }
        }

        return effects;
    }
}
