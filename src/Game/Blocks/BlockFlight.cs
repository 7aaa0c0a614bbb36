using System.Collections;
using System.Numerics;
using Appearance;
using BlockArena.Content;
using Engine;
using Engine.Rendering;

namespace BlockArena.Blocks;

/// <summary>
/// A collected block's flight (see <see cref="Block.Pick"/>): a quadratic arc from where the block lies over a
/// point ten units above it to the moving target, in one second, the body colour stepping in tenths towards the
/// collecting car's. If the target is gone before arrival (its car died), the block falls back to the field and
/// can be collected again. Written out as a routine object of its own, not an iterator method, so that a
/// finished flight goes back to its world's spares and serves the next pick-up: a crowded match collects
/// hundreds of blocks a minute, and each iterator was an object left behind. The in-between colours are shown
/// in a material the flight owns and recolours at each step, so a flight makes no material of its own: cached
/// per colour, every blend of two car colours at every step was a material kept for the world's life. The last
/// step shows the car's own material; a block that falls back to the field takes the flight's material with it.
/// </summary>
internal sealed class BlockFlight : IEnumerator
{
    private Block? block;
    private Transform? target;
    private Material?[] materials = [];
    private Material?[] shown = new Material?[2];
    private Material? blend;
    private MeshRenderer? renderer;
    private Vector3 start;
    private Vector3 peak;
    private Color oldColour;
    private Color newColour;
    private float t;
    private float shownK;
    private bool started;

    public object? Current => WaitForFixedUpdate.Instance;

    /// <summary>A flight of <paramref name="flying"/> to <paramref name="to"/> in the car's [body, outline] materials, from the world's spares.</summary>
    public static BlockFlight Of(Block flying, Transform to, Material?[] carMaterials)
    {
        var flight = RoutineSpares<BlockFlight>.Of(flying.World).TryTake() ?? new BlockFlight();
        flight.block = flying;
        flight.target = to;
        flight.materials = carMaterials;
        flight.started = false;
        return flight;
    }

    public bool MoveNext()
    {
        var b = block!;
        var to = target!;
        if (!started)
        {
            started = true;
            t = 0f;
            start = b.Transform.Position;
            b.LeaveTheField();
            renderer = b.MeshRenderer;
            oldColour = renderer?.GetSharedMaterial(0)?.MainColor ?? Color.White;
            newColour = materials.Length > 0 && materials[0] is { } body ? body.MainColor : oldColour;
            b.Tag = GameTags.Untagged;
            BlockEvents.Of(b.World).RaisePick(b, to);
            peak = start + (Vector3.UnitY * Block.FlightLift);
            shownK = -1f;
        }

        if (t < 1f && to.Exists())
        {
            Fly(b, to);
            return true;
        }

        // Done: the spare is handed back as the last thing, so nothing that the end sets off can take it meanwhile.
        var arrived = to.Exists();
        var world = b.World;
        if (!arrived)
        {
            KeepShownColour();
        }

        block = null;
        target = null;
        renderer = null;
        materials = [];
        Array.Clear(shown);
        b.EndFlight(to, arrived);
        RoutineSpares<BlockFlight>.Of(world).Keep(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    private void Fly(Block b, Transform to)
    {
        t = Math.Clamp(t + (b.World.Time.FixedDeltaTime / Block.FlightDuration), 0f, 1f);
        var a = Vector3.Lerp(start, peak, t);
        var c = Vector3.Lerp(peak, to.Position, t);
        b.Transform.Position = Vector3.Lerp(a, c, t);

        // The colour moves in ten steps; between them the materials stay what they are.
        var k = MathF.Floor(t * 10f) * 0.1f;
        if (k == shownK)
        {
            return;
        }

        shownK = k;
        var colour = new Color(
            (oldColour.R * (1f - k)) + (newColour.R * k),
            (oldColour.G * (1f - k)) + (newColour.G * k),
            (oldColour.B * (1f - k)) + (newColour.B * k),
            (oldColour.A * (1f - k)) + (newColour.A * k));
        if (b.IsWheel || renderer is null)
        {
            return;
        }

        if (shown.Length != materials.Length)
        {
            shown = new Material?[materials.Length];
        }

        Array.Copy(materials, shown, materials.Length);
        if (shown.Length > 0 && (colour != newColour || shown[0] is null))
        {
            blend ??= new Material(MaterialCache.Of(b.World).BaseMaterial);
            blend.MainColor = colour;
            shown[0] = blend;
        }

        renderer.SharedMaterials = shown;
    }

    /// <summary>
    /// A block that falls back keeps the colour it was shown in: the flight hands its own material over to the block
    /// and makes another when it next needs one. A shared material of that colour from the cache would add a colour
    /// for every fall back, and blends of blends for ever, since a block that fell back flies again from its colour.
    /// </summary>
    private void KeepShownColour()
    {
        if (renderer is not null && blend is not null && renderer.GetSharedMaterial(0) == blend)
        {
            blend = null;
        }
    }
}
