using Engine;
using Engine.Settings;

namespace App.Settings;

/// <summary>
/// Runs once the first scene is loaded and before its first frame: lists the designer values
/// (<c>--list-settings</c>: "key = value" a line, in key order) or refuses values set from outside that name no
/// designer value of the scene or do not fit it. Returns the exit code when the run must not go on.
/// </summary>
public static class DesignerSettingsGate
{
    public static int? Check(World world, DesignerOverrides? overrides, bool list, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (overrides is null && !list)
        {
            return null;
        }

        var catalog = DesignerCatalog.Collect(world);
        var problems = overrides?.Check(catalog) ?? [];
        if (problems.Count > 0)
        {
            foreach (var line in QuotedText.FirstLines(problems))
            {
                stderr.WriteLine($"{AppRunner.AppName}: {line}");
            }

            return 2;
        }

        if (list)
        {
            foreach (var setting in catalog.Values)
            {
                stdout.WriteLine($"{setting.Key} = {setting.DefaultText}");
            }

            return 0;
        }

        return null;
    }
}
