using System.Collections;
using BlockArena.Cars;
using Engine;
using Engine.Rendering;

namespace BlockArena.Blocks;

/// <summary>
/// What a block controller wires its car with, kept for the controller object (see <see cref="KeptHandlers"/>):
/// its own handlers, the car's and the collector's beside it, the car's death handler, the sweep routine and the
/// paint array. A handler bound to another object is made again when that object is another one than last time.
/// (The drill's death handler is kept with the drill, <see cref="Boer.CarDeathHandler"/>: a recycled car's drill
/// mostly comes from another car.)
/// </summary>
internal sealed class BlockControllerHandlers
{
    public Action? FloodFillEnded;
    public Action<Block, bool>? OnBlockHit;
    public Action<Block, bool>? OnBlockDrop;
    public Action<Block, bool>? HitHandlers;
    public Action<Block, bool>? DropHandlers;
    public Action<Block>? OnNeighbourLost;
    public Action<Block, bool>? OnNewBlock;
    public Action<Block, Transform>? OnBlockReadyToPick;
    public Action? OnWheelPicked;
    public Action? CarDeath;
    public IEnumerator? Sweep;
    public Material?[] Paint = new Material?[2];

    private Car? car;
    private CollectController? collector;

    /// <summary>The car's handlers combined with the controller's, made again only for another car or collector.</summary>
    public void Bind(Car? withCar, CollectController? withCollector)
    {
        if (HitHandlers is not null && ReferenceEquals(car, withCar) && ReferenceEquals(collector, withCollector))
        {
            return;
        }

        car = withCar;
        collector = withCollector;
        Action<Block, bool>? carLostBlock = withCar is null ? null : withCar.OnBlockHit;
        HitHandlers = carLostBlock + OnBlockHit;
        DropHandlers = carLostBlock + OnBlockDrop;
        OnNeighbourLost = withCollector is null ? null : withCollector.OnNeighbourLost;
        CarDeath = withCar is null ? null : withCar.OnDeath;
    }
}
