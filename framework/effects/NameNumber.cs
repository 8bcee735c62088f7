using System.Globalization;
using engine;

namespace ostrum;

/// <summary>A tool that names a run of siblings with numbers: from <see cref="start"/> to <see cref="end"/>, <see cref="startNum"/> counting up by <see cref="stepNum"/>.</summary>
public class NameNumber : Component
{
    public Transform? start;
    public Transform? end;
    public int startNum = 1;
    public int stepNum = 1;

    public void NameChild()
    {
        var parent = start?.parent;
        if (start is null || end is null || parent is null || end.parent != parent) return;
        var number = startNum;
        for (var i = start.GetSiblingIndex(); i <= end.GetSiblingIndex(); i++)
        {
            parent.GetChild(i).sceneObject.name = number.ToString(CultureInfo.InvariantCulture);
            number += stepNum;
        }
    }
}
