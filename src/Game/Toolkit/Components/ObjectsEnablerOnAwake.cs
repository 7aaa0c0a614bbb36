using Engine;

/// <summary>Switches listed objects on when it is created, in list order (objects a scene keeps off until then).</summary>
public sealed class ObjectsEnablerOnAwake : Behaviour
{
    public List<SceneObject> objectsToEnableOnAwake = new();

    protected override void OnCreate()
    {
        foreach (var o in objectsToEnableOnAwake)
        {
            if (o.Exists())
            {
                o.SetActive(true);
            }
        }
    }
}
