namespace Engine.UI;

/// <summary>
/// The UI elements of a world in drawing order: canvases by sort order, then each canvas depth-first with
/// parents before children and earlier siblings before later ones, so later entries are drawn on top. Only
/// active elements are listed. The pointer hit test walks the same list backwards (topmost first).
/// </summary>
public static class UiTree
{
    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating once the lists have grown.</summary>
    public static void CollectDrawOrder(World world, List<UiRect> results, List<Canvas> canvasScratch)
    {
        ArgumentNullException.ThrowIfNull(world);
        results.Clear();
        canvasScratch.Clear();
        var registry = world.GetService<CanvasRegistry>();
        if (registry is null)
        {
            return;
        }

        // Insertion sort: stable (equal sort orders keep their enabling order) and free of delegates.
        var canvases = registry.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var i = canvasScratch.Count;
            canvasScratch.Add(canvas);
            while (i > 0 && canvasScratch[i - 1].SortOrder > canvas.SortOrder)
            {
                canvasScratch[i] = canvasScratch[i - 1];
                i--;
            }

            canvasScratch[i] = canvas;
        }

        foreach (var canvas in canvasScratch)
        {
            if (canvas.Exists() && canvas.SceneObject.ActiveInHierarchy)
            {
                Walk(canvas.Transform, results, isCanvasRoot: true);
            }
        }
    }

    private static void Walk(Transform t, List<UiRect> results, bool isCanvasRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        if (!isCanvasRoot && o.GetComponent<Canvas>() is not null)
        {
            return; // a nested canvas is walked as its own root
        }

        if (o.GetComponent<UiRect>() is { } rect)
        {
            results.Add(rect);
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], results, isCanvasRoot: false);
        }
    }
}
