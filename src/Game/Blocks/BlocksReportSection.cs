using System.Text.Json.Nodes;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Engine.Reporting;

namespace BlockArena.Blocks;

/// <summary>
/// Adds the section "blocks" to the run report: every car with its nickname, blocks and wheels on it, slots
/// filled (start and extra) and colour; the loose items on the field (blocks, wheels, how many can be collected
/// now, how many are in flight); and the hits, drops, deaths and picks since this scene started.
/// </summary>
public sealed class BlocksReportSection : Behaviour, IReportContributor
{
    private int hitsAtStart;
    private int dropsAtStart;
    private int deathsAtStart;
    private int picksAtStart;

    public void AddToReport(Report report)
    {
        var section = report.Section("blocks");
        var cars = new JsonArray();
        var carList = new List<Car>();
        World.FindObjectsOfType(carList);
        foreach (var car in carList)
        {
            if (car.SceneObject.IsDestroyPending)
            {
                continue;
            }

            cars.Add(DescribeCar(car));
        }

        section["cars"] = cars;
        int looseBlocks = 0, looseWheels = 0, collectable = 0, inFlight = 0;
        var all = new List<Block>();
        World.FindObjectsOfType(all);
        foreach (var b in all)
        {
            if (b.InFlight)
            {
                inFlight++;
                continue;
            }

            if (b.Transform.Parent is not null || b.SceneObject.IsDestroyPending)
            {
                continue;
            }

            if (b.IsWheel)
            {
                looseWheels++;
            }
            else
            {
                looseBlocks++;
            }

            if (b.Tag is GameTags.PickableBlock or GameTags.PickableWheel)
            {
                collectable++;
            }
        }

        section["looseBlocks"] = looseBlocks;
        section["looseWheels"] = looseWheels;
        section["collectable"] = collectable;
        section["inFlight"] = inFlight;
        var events = BlockEvents.Of(World);
        section["hits"] = events.Hits - hitsAtStart;
        section["drops"] = events.Drops - dropsAtStart;
        section["deaths"] = events.Deaths - deathsAtStart;
        section["picks"] = events.Picks - picksAtStart;
        section["fellOut"] = World.FindObjectOfType<FallenPiecesSweeper>()?.Swept ?? 0;
    }

    protected override void OnCreate()
    {
        var events = BlockEvents.Of(World);
        (hitsAtStart, dropsAtStart, deathsAtStart, picksAtStart) = (events.Hits, events.Drops, events.Deaths, events.Picks);
    }

    private static JsonObject DescribeCar(Car car)
    {
        int blocks = 0, wheels = 0;
        if (car.GetComponent<BlockController>() is { } controller)
        {
            foreach (var b in controller.Blocks)
            {
                if (!b.Exists() || !b.SceneObject.ActiveSelf || b.Transform.Parent is null)
                {
                    continue;
                }

                if (b.Tag == GameTags.Wheel)
                {
                    wheels++;
                }
                else if (b.Tag == GameTags.Block)
                {
                    blocks++;
                }
            }
        }

        var o = new JsonObject
        {
            ["nickname"] = car.nickname,
            ["blocks"] = blocks,
            ["wheels"] = wheels,
            ["color"] = new JsonArray(car.carColor.R, car.carColor.G, car.carColor.B, car.carColor.A),
        };
        if (car.GetComponent<CollectController>() is { } collect)
        {
            o["startSlots"] = $"{collect.FilledStartBlocks + collect.FilledStartWheels}/{collect.StartBlockSlots + collect.StartWheelSlots}";
            o["extraSlots"] = $"{collect.FilledExtraBlocks + collect.FilledExtraWheels}/{collect.ExtraBlockSlots + collect.ExtraWheelSlots}";
            o["startBlocksFilled"] = collect.FilledStartBlocks;
            o["extraBlocksFilled"] = collect.FilledExtraBlocks;
            o["startWheelsFilled"] = collect.FilledStartWheels;
            o["extraWheelsFilled"] = collect.FilledExtraWheels;
        }

        return o;
    }
}
