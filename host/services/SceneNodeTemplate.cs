namespace gameplay;

/// <summary>One kind of scene node: its length and the template object it is built from.</summary>
[Serializable]
public class SceneNodeTemplate
{
    public int id;
    public float length;
    public int nodeType;
    /// <summary>Bundle of the node's template object.</summary>
    public string abName = "";
    /// <summary>Asset name of the template object.</summary>
    public string templateName = "";
}
