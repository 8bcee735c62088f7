using engine;

namespace ostrum;

/// <summary>A tool that gives every plain label under its scene object a <see cref="LocalFont"/>, unless it is localized already.</summary>
public class AddLocalFontHelper : Component
{
    private int total_add_;

    public int totalAdd => total_add_;

    public void AddRecursive()
    {
        total_add_ = 0;
        AddUnder(transform);
        EngineLog.Log("finish! total add " + total_add_);
    }

    public void AddLocalFont(SceneObject obj)
    {
        if (obj.GetComponent<Text>() is null) return;
        if (obj.GetComponent<LocalText>() is not null || obj.GetComponent<LocalFont>() is not null) return;
        obj.AddComponent<LocalFont>().isChangeImmediately = false;
        total_add_++;
        EngineLog.Log(obj.name + " added");
    }

    // Depth first in child order: each child, then its own descendants.
    private void AddUnder(Transform t)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            AddLocalFont(child.sceneObject);
            AddUnder(child);
        }
    }
}
