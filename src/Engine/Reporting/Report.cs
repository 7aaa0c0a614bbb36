using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Engine.Reporting;

/// <summary>
/// A JSON report of a run: the frame count, times, every active scene object, where the frames' CPU time went
/// ("timing", see <see cref="FrameTiming"/>) and the named sections that
/// contributors add. Several contributors may fill the same section: <see cref="Section"/> and
/// <see cref="List"/> return the one already there.
/// </summary>
public sealed class Report
{
    /// <summary>Keys of the report itself; sections cannot take these names.</summary>
    public static readonly IReadOnlySet<string> ReservedKeys =
        new HashSet<string>(StringComparer.Ordinal) { "frames", "gameTime", "unscaledTime", "timeScale", "scene", "objects", "timing" };

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        // A NaN from a broken game value shows as "NaN" instead of making the whole report unwritable.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public JsonObject Root { get; } = new();

    /// <summary>Collects the report of a world as it is now, asking every contributor.</summary>
    public static Report Capture(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var report = new Report();
        var root = report.Root;
        root["frames"] = world.Time.FrameCount;
        root["gameTime"] = world.Time.TimeAsDouble;
        root["unscaledTime"] = world.Time.UnscaledTimeAsDouble;
        root["timeScale"] = world.Time.TimeScale;
        root["scene"] = world.Scenes.ActiveScene.Name;
        root["objects"] = DescribeObjects(world);
        root["timing"] = world.Timing.Describe();

        var contributors = new List<IReportContributor>();
        world.FindObjectsOfType(contributors, includeInactive: true);
        foreach (var contributor in contributors)
        {
            try
            {
                contributor.AddToReport(report);
            }
            catch (Exception ex)
            {
                // One broken section must not cost the rest of the report.
                world.Log.Error($"{contributor.GetType().Name} failed to add to the report: {ex}");
            }
        }

        return report;
    }

    /// <summary>The object section of that name, created empty when missing.</summary>
    public JsonObject Section(string name) => GetOrAdd(name, static () => new JsonObject());

    /// <summary>The list section of that name, created empty when missing.</summary>
    public JsonArray List(string name) => GetOrAdd(name, static () => new JsonArray());

    public string ToJsonString() => Root.ToJsonString(WriteOptions);

    /// <summary>
    /// Writes the report so a reader never sees half a file: a regular file is replaced atomically, while a device
    /// or descriptor such as <c>/dev/null</c> or <c>/dev/stdout</c> is written into, never replaced (see
    /// <see cref="SafeFile"/>).
    /// </summary>
    public void WriteAtomically(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Root.WriteTo(writer, WriteOptions);
        }

        buffer.WriteByte((byte)'\n');
        SafeFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>Three numbers [x, y, z].</summary>
    public static JsonArray Vector(Vector3 v) => new(JsonValue.Create(v.X), JsonValue.Create(v.Y), JsonValue.Create(v.Z));

    private T GetOrAdd<T>(string name, Func<T> create) where T : JsonNode
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ReservedKeys.Contains(name))
        {
            throw new ArgumentException($"\"{name}\" is a key of the report itself, not a section name.", nameof(name));
        }

        switch (Root[name])
        {
            case T existing:
                return existing;
            case null:
                var node = create();
                Root[name] = node;
                return node;
            default:
                throw new InvalidOperationException($"Report section \"{name}\" exists already as a different kind of value.");
        }
    }

    private static JsonArray DescribeObjects(World world)
    {
        var objects = new JsonArray();
        foreach (var scene in new[] { world.Scenes.ActiveScene, world.Scenes.KeptScene })
        {
            foreach (var root in scene.RootObjects)
            {
                Describe(root, objects);
            }
        }

        return objects;
    }

    private static void Describe(SceneObject o, JsonArray into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return; // children of an inactive object are inactive too
        }

        into.Add(new JsonObject
        {
            ["name"] = o.Name,
            ["tag"] = o.Tag,
            ["layer"] = o.Layer,
            ["position"] = Vector(o.Transform.Position),
        });

        foreach (var child in o.Transform.Children)
        {
            Describe(child.SceneObject, into);
        }
    }
}
