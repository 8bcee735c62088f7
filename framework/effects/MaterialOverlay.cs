using engine;

namespace ostrum;

/// <summary>
/// A material laid over a set of renderers: each renderer gets its own copy, and taking it off removes
/// and destroys exactly those copies (found by identity), so two effects on one renderer never take
/// each other's material away.
/// </summary>
public sealed class MaterialOverlay
{
    private readonly List<MeshRenderer> renderers_ = new();
    // The copy each renderer got, in the order of renderers_.
    private readonly List<Material> copies_ = new();

    public List<MeshRenderer> renderers => renderers_;

    /// <summary>The copies on the renderers while the overlay is on; empty otherwise.</summary>
    public IReadOnlyList<Material> copies => copies_;

    public bool isOn { get; private set; }

    /// <summary>Puts a copy of <paramref name="material"/> on every renderer; nothing when on already or without a material.</summary>
    public void Add(Material? material)
    {
        if (isOn || material.IsNull()) return;
        isOn = true;
        copies_.Clear();
        foreach (var r in renderers_)
        {
            var copy = new Material(material!);
            copies_.Add(copy);
            if (!r.IsNull()) r.AddMaterial(copy);
        }
    }

    public void Remove()
    {
        if (!isOn) return;
        isOn = false;
        for (var i = 0; i < copies_.Count; i++)
        {
            if (!renderers_[i].IsNull()) renderers_[i].RemoveMaterial(copies_[i]);
            SceneObject.Destroy(copies_[i]);
        }
        copies_.Clear();
    }
}
