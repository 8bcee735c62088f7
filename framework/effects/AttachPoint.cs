using engine;

namespace ostrum;

/// <summary>One named attach point of a model: a key and the child transform it stands for.</summary>
public class AttachPoint
{
    public string key = "";
    public Transform? point;

    public AttachPoint() { }

    public AttachPoint(string key, Transform? point)
    {
        this.key = key;
        this.point = point;
    }
}
