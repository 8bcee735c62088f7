namespace gameplay;

/// <summary>One scrolling layer of a scene: where it starts, how fast it moves, and its nodes.</summary>
[Serializable]
public class SceneLayerData
{
    public string name = "";
    public float startPos;
    public float speedRate;
    public float createRange = 10f;
    public float destroyRange = 15f;
    public int layerType = 2;
    public List<ManualSceneNode> manualData = new();
    public List<int> data = new();
}
