namespace BlockArena.Cars;

/// <summary>A car's growth request handed to every item it collects, kept for the car's object (see <see cref="Blocks.KeptHandlers"/>).</summary>
internal sealed class GrowthRequest
{
    public Action? Handler;
}
