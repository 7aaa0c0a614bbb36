namespace App;

/// <summary>The text of <c>--help</c>.</summary>
public static class AppUsage
{
    public const string Text = """
        Usage: BlockArena [options]

          --headless         run without a window; frames advance by 1/60 s as fast as possible
          --seed N           seed of the game's random numbers (default 0)
          --frames N         stop after N frames
          --seconds S        stop after S unscaled seconds (cannot be combined with --frames)
          --prefs PATH       preferences file (default: $BLOCKARENA_PREFS, else the per-user config folder)
          --script FILE      play the input script FILE (see the README); the window then ignores real input
          --report FILE      write a JSON report of the run to FILE at exit
          --screenshot FILE  save the last frame drawn as a PNG (window only)
          --audio-out FILE   write the sound the run makes to FILE as a 16-bit 48 kHz stereo WAV (window or headless)
          --size WxH         open the window at this client size in pixels, e.g. 960x540 (window only)
          --scene NAME       start in scene NAME instead of the first one
          --settings FILE    designer values from a JSON file: { "GameController": { "time": 60 } }
          --set KEY=VALUE    one designer value, e.g. --set GameController.time=60 (repeatable; wins over --settings)
          --list-settings    print every designer value as "key = value" and exit
          --record FILE      write the run's input to FILE as an input script; replay with --seed N --script FILE
          --autopilot        the autopilot plays: presses Play, drives the car, restarts after an ending
          --one-match        stop when the first match ends; the report's "match" section says how
          --sim N            play N matches headless with the autopilot (seeds from --seed on) and print a table
          --sim-jobs K       run K of those matches at once (default: one per processor core)
          --sim-report FILE  write the simulation's table to FILE as JSON
          --sim-isolate      play each of those matches in a child process of its own (a crash ends only that match)
          --physics-threads auto|single|multi
                             how physics steps use the cores (default auto: worker threads once enough is awake)
          -h, --help         show this text
          --version          print the game's version

        Log lines go to stderr; a windowed run also writes them to $XDG_STATE_HOME/BlockArena/log.txt
        (~/.local/state/BlockArena/log.txt when unset; %LOCALAPPDATA%\BlockArena on Windows, ~/Library/Logs/BlockArena
        on macOS), keeping the two runs before it as log.1.txt and log.2.txt.

        Exit codes: 0 done, 1 no display or a failure during the run, 2 bad options or unreadable files.
        """;
}
