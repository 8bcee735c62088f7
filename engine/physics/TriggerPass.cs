namespace engine;

/// <summary>
/// Once a frame, after the components' update: finds every pair of enabled colliders of live
/// objects, at least one a trigger, whose shapes overlap now and did not in the last pass, and
/// tells each object's contact handlers that the other entered. A pair that parts and meets again
/// enters again; a collider switched off and on enters anew. Nothing is allocated once the lists
/// have grown.
/// </summary>
internal static class TriggerPass
{
    private static HashSet<(Collider, Collider)> touching_ = new();
    private static HashSet<(Collider, Collider)> next_ = new();
    private static readonly List<Collider> live_ = new();
    private static readonly List<CollisionShape> shapes_ = new();
    private static readonly List<(Collider, Collider)> entered_ = new();
    private static readonly List<IContactHandler> handlers_ = new();

    public static void Step(IReadOnlyList<Collider> colliders)
    {
        live_.Clear();
        shapes_.Clear();
        var triggers = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsNull() || !c.isActiveAndEnabled || !c.TryGetShape(out var shape)) continue;
            live_.Add(c);
            shapes_.Add(shape);
            if (c.isTrigger) triggers++;
        }
        next_.Clear();
        entered_.Clear();
        if (triggers > 0)
        {
            for (var i = 0; i < live_.Count; i++)
            {
                var a = live_[i];
                if (!a.isTrigger) continue;
                var sa = shapes_[i];
                for (var j = 0; j < live_.Count; j++)
                {
                    var b = live_[j];
                    // Two triggers meet once, not once from each side.
                    if (i == j || (b.isTrigger && j < i)) continue;
                    var sb = shapes_[j];
                    if (!CollisionShape.Overlap(sa, sb)) continue;
                    var key = (a, b);
                    next_.Add(key);
                    if (!touching_.Contains(key)) entered_.Add(key);
                }
            }
        }
        (touching_, next_) = (next_, touching_);
        // Handlers may switch colliders off or destroy objects: they hear of entries after the pass.
        for (var i = 0; i < entered_.Count; i++)
        {
            var (a, b) = entered_[i];
            Tell(a, b);
            Tell(b, a);
        }
        entered_.Clear();
    }

    private static void Tell(Collider to, Collider other)
    {
        if (to.IsNull() || other.IsNull()) return;
        handlers_.Clear();
        to.sceneObject.GetComponents(handlers_);
        for (var i = 0; i < handlers_.Count; i++)
        {
            var h = handlers_[i];
            if (h is Component { isActiveAndEnabled: false }) continue;
            try
            {
                h.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"trigger enter on '{to.sceneObject.name}' from '{other.sceneObject.name}' failed");
            }
        }
        handlers_.Clear();
    }

    /// <summary>Forgets every pair (a test starting anew).</summary>
    internal static void Reset()
    {
        touching_.Clear();
        next_.Clear();
    }
}
