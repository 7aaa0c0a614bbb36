using System.Text.Json;
using Engine.Settings;

namespace App.Settings;

/// <summary>
/// Reads the designer values given from outside: the <c>--settings</c> file (<c>{ "Type": { "field": value } }</c>)
/// first, then each <c>--set Type.field=value</c> in order, so the command line wins over the file. Returns the
/// problems with the input itself (unreadable file, wrong shape, a --set without "="), one line each.
/// </summary>
public static class DesignerSettingsInput
{
    public static List<string> Fill(DesignerOverrides overrides, string? path, IReadOnlyList<string> sets)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        ArgumentNullException.ThrowIfNull(sets);
        var problems = new List<string>();
        if (path is not null)
        {
            ReadFile(overrides, path, problems);
        }

        foreach (var set in sets)
        {
            var equals = set.IndexOf('=');
            var key = equals > 0 ? set[..equals] : "";
            if (!IsKey(key))
            {
                problems.Add($"option --set needs Type.field=value, not {Io.EchoText.Quote(set)}");
                continue;
            }

            overrides.Set(key, set[(equals + 1)..]);
        }

        return problems;
    }

    private static void ReadFile(DesignerOverrides overrides, string path, List<string> problems)
    {
        JsonDocument document;
        try
        {
            // Only a small regular file: a FIFO or a device named here must not hang the start or fill the memory.
            // A UTF-8 byte order mark, which editors may add, is skipped like in scripts and preferences.
            var bytes = Engine.SafeFile.ReadAllBytes(path);
            var json = bytes.AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8))
            {
                json = json[3..];
            }

            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"settings file {Io.EchoText.Quote(path)}: cannot read it ({Io.EchoText.Reason(e)})");
            return;
        }
        catch (JsonException e)
        {
            problems.Add($"settings file {Io.EchoText.Quote(path)}: not valid JSON ({Io.EchoText.Escape(e.Message)})");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"settings file {Io.EchoText.Quote(path)}: needs an object of type names, each holding an object of field values");
                return;
            }

            foreach (var type in document.RootElement.EnumerateObject())
            {
                if (type.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"settings file {Io.EchoText.Quote(path)}: {Io.EchoText.Quote(type.Name)} needs an object of field values, not {Io.EchoText.Escape(type.Value.GetRawText())}");
                    continue;
                }

                foreach (var field in type.Value.EnumerateObject())
                {
                    var key = type.Name + "." + field.Name;
                    if (IsKey(key))
                    {
                        overrides.Set(key, field.Value);
                    }
                    else
                    {
                        problems.Add($"settings file {Io.EchoText.Quote(path)}: {Io.EchoText.Quote(key)} is not a key of the form Type.field");
                    }
                }
            }
        }
    }

    /// <summary>"Type.field": two non-empty names, no further dots (type names are the code's short names).</summary>
    private static bool IsKey(string key)
    {
        var dot = key.IndexOf('.');
        return dot > 0 && dot < key.Length - 1 && key.IndexOf('.', dot + 1) < 0 && !key.Any(char.IsWhiteSpace);
    }
}
