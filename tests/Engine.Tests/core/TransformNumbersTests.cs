/*
 * Checks that the setters taking separate numbers leave a transform in the same state as the ones
 * taking vectors. Two siblings get the same values, one by each way, and are compared exactly.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class TransformNumbersTests
{
    [Fact]
    public void SettingFromNumbersEqualsSettingFromVectors()
    {
        // The parent is moved, turned and scaled so that world and local values differ: a world Y
        // of 0.5 becomes (0.5 - 2) / 2 = -0.75 locally.
        var parent = SceneObject.CreateDetached("p").transform;
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var a = SceneObject.CreateDetached("a").transform;
        var b = SceneObject.CreateDetached("b").transform;
        a.SetParent(parent);
        b.SetParent(parent);

        a.SetLocalPosition(4, 5, 6);
        b.localPosition = new Vector3(4, 5, 6);
        Assert.Equal(b.localPosition, a.localPosition);

        a.SetPosition(-1, 0.5f, 7);
        b.position = new Vector3(-1, 0.5f, 7);
        Assert.Equal(b.localPosition, a.localPosition);
        // Reading the world position back goes through the parent's matrix, so this check allows
        // for rounding.
        Assert.True(Vector3.Distance(new Vector3(-1, 0.5f, 7), a.position) < 1e-4f);

        a.SetLocalScale(1, 2, 3);
        b.localScale = new Vector3(1, 2, 3);
        Assert.Equal(b.localScale, a.localScale);

        a.SetLocalEulerAngles(10, 20, 30);
        b.localEulerAngles = new Vector3(10, 20, 30);
        Assert.Equal(b.localRotation, a.localRotation);
    }
}
