/*
 * Turns physics callbacks into text lines in the order they arrive; recorders given the same list
 * and different labels write one common sequence.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes "label enter|exit|hit other" for every physics notification its object hears.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string>? Journal;

    public string Label = "?";

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal?.Add($"{Label} enter {other.Name}");
        // Runs after the entry is written, so lines its handler causes come later; a null Journal
        // does not stop it.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Journal?.Add($"{Label} exit {other.Name}");

    protected internal override void OnCollisionEnter(Collision collision) =>
        Journal?.Add($"{Label} hit {collision.SceneObject.Name} ({collision.Tag})");
}
