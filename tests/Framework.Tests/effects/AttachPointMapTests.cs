/*
 * Checks how keyed attach points are looked up, sorted, switched, written as path text and carried
 * to another model. Each test builds a small tree with Hero and Child inside a fresh EffectScene,
 * whose log records what the code reports. In the failing cases here nothing throws: the point
 * reads back as null and a log line tells why, so the tests compare exact messages as well as
 * lists.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Keyed attach points, their text form, and the tool that gives another model the same points.</summary>
public sealed class AttachPointMapTests : IDisposable
{
    private readonly EffectScene scene_ = new();

    public void Dispose() => scene_.Dispose();

    // A model "Hero" with Body/Arm/Hand and Head below it.
    private static SceneObject Hero(string name = "Hero")
    {
        var root = new SceneObject(name);
        var body = Child(root, "Body");
        // The offset of 0.5 marks this hand, so a copied hand can later be told from a new node
        // left at zero.
        Child(Child(body, "Arm"), "Hand").transform.localPosition = new System.Numerics.Vector3(0.5f, 0, 0);
        Child(root, "Head");
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.transform.SetParent(parent.transform);
        return c;
    }

    [Fact]
    public void GetFindsTheFirstEntryOfAKeyAndSortOrdersByKey()
    {
        var hero = Hero();
        var map = hero.AddComponent<AttachPointMap>();
        var hand = hero.Find("Body/Arm/Hand")!.transform;
        var head = hero.Find("Head")!.transform;
        // "weapon" is entered twice with the hand first, so a lookup returning the last match
        // would give the head.
        map.attach_points.AddRange([new AttachPoint("weapon", hand), new AttachPoint("EFFECT_MANAGER", head), new AttachPoint("weapon", head)]);

        Assert.Same(hand, map.Get("weapon"));
        // Keys are case-sensitive, and an unknown key gives null rather than an exception.
        Assert.Null(map.Get("Weapon"));
        map.Sort();
        Assert.Equal(["EFFECT_MANAGER", "weapon", "weapon"], map.attach_points.Select(a => a.key));

        map.SetAttachActive("EFFECT_MANAGER", false);
        Assert.False(head.sceneObject.activeSelf);
        // Switching an unknown key does nothing and logs nothing, as the clean log below confirms.
        map.SetAttachActive("missing", false);
        scene_.log.AssertClean();
    }

    [Fact]
    public void TheTextFormHoldsPathsBelowTheMapAndRebuildsTheEntriesSorted()
    {
        var hero = Hero();
        var stranger = new SceneObject("Stranger").transform;
        var map = hero.AddComponent<AttachPointMap>();
        map.attach_points.AddRange([
            new AttachPoint("weapon", hero.Find("Body/Arm/Hand")!.transform),
            new AttachPoint("head", hero.Find("Head")!.transform),
            new AttachPoint("other", stranger),
            new AttachPoint("none", null)]);

        // Broken entries are written too: the stranger lies outside the hero, so it gets its bare
        // name and an error, while a null transform gets an empty name silently.
        map.AttachesToStringMaps();
        var text = Assert.Single(map.attach_points_string_maps);
        Assert.Same(hero.transform, text.root);
        Assert.Equal([("weapon", "Body/Arm/Hand"), ("head", "Head"), ("other", "Stranger"), ("none", "")], text.pairs.Select(p => (p.key, p.point_name)));
        Assert.Equal(["attach point Stranger not the Hero child."], scene_.log.errors);

        scene_.log.Clear();
        // Four text pairs give four entries again. "Stranger" cannot be found below the hero, so
        // its entry stays with a null transform and an error; the empty name gives null without
        // one.
        map.StringMapsToAttaches();
        Assert.Equal(["head", "none", "other", "weapon"], map.attach_points.Select(a => a.key));
        Assert.Same(hero.Find("Body/Arm/Hand")!.transform, map.Get("weapon"));
        Assert.Null(map.Get("none"));
        Assert.Null(map.Get("other"));
        Assert.Equal(["not find child Stranger"], scene_.log.errors);

        // A text map asked for by another root is made once and kept.
        var extra = map.GetAttachStringMap(stranger);
        Assert.Same(extra, map.GetAttachStringMap(stranger));
        Assert.Equal(2, map.attach_points_string_maps.Count);
    }

    /// <summary>
    /// Every level from the first missing one down counts, itself included: Body exists but Leg
    /// does not, so "Body/Leg/Foot" needs Leg and Foot, which is 2. A complete path gives 0.
    /// </summary>
    [Theory]
    [InlineData("Body/Arm/Hand", 0)]
    [InlineData("Body/Arm/Finger", 1)]
    [InlineData("Body/Leg/Foot", 2)]
    [InlineData("Tail/Tip/End", 3)]
    [InlineData("Head", 0)]
    public void NeedCreatePathDeepCountsTheLevelsFromTheFirstMissingOne(string path, int expected)
    {
        var copyer = new SceneObject("Tool").AddComponent<AttachPointMapCopyer>();
        Assert.Equal(expected, copyer.NeedCreatePathDeep(Hero().transform, path));
    }

    /// <summary>
    /// The depth limit is inclusive: two missing levels are made at a depth of 2 or 3 and refused
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void CopyGivesTheTargetTheSamePointsMakingMissingLevelsUpToItsDepth(int deep, bool made)
    {
        var hero = Hero();
        var map = hero.AddComponent<AttachPointMap>();
        map.attach_points.AddRange([
            new AttachPoint("head", hero.Find("Head")!.transform),
            new AttachPoint("weapon", hero.Find("Body/Arm/Hand")!.transform),
            new AttachPoint("empty", null)]);
        // The other model has a body but no arm: "Body/Arm/Hand" misses two levels.
        var other = new SceneObject("Other");
        Child(other, "Head");
        Child(other, "Body");
        var copyer = hero.AddComponent<AttachPointMapCopyer>();
        copyer.to = other;
        copyer.deep = deep;
        copyer.Copy();

        var target = other.GetComponent<AttachPointMap>()!;
        // The target keeps the source's order, unsorted, and a point that is null or refused still
        // keeps its key.
        Assert.Equal(["head", "weapon", "empty"], target.attach_points.Select(a => a.key));
        Assert.Same(other.Find("Head")!.transform, target.Get("head"));
        Assert.Null(target.Get("empty"));
        var hand = target.Get("weapon");
        if (made)
        {
            // A copy of the arm with its whole subtree, placed as on the source.
            Assert.Same(other.Find("Body/Arm/Hand")!.transform, hand);
            Assert.Equal(0.5f, hand!.localPosition.X);
            Assert.Equal(["create child: Body/Arm/Hand"], scene_.log.messages);
        }
        else
        {
            Assert.Null(hand);
            // A refusal leaves no half-built path: not even the arm is made.
            Assert.Null(other.Find("Body/Arm"));
            Assert.Equal(["can't create child Body/Arm/Hand, it's deep is 2"], scene_.log.warnings);
        }

        // A second copy clears the target's list first.
        copyer.Copy();
        Assert.Equal(3, target.attach_points.Count);
    }

    [Fact]
    public void APointTheSourceCannotCopyIsReportedAndLeftEmpty()
    {
        var hero = Hero();
        var map = hero.AddComponent<AttachPointMap>();
        map.attach_points.Add(new AttachPoint("elsewhere", new SceneObject("Loose").transform));
        var other = new SceneObject("Other");
        var copyer = hero.AddComponent<AttachPointMapCopyer>();
        copyer.to = other;
        // Get gives null for a missing key as well as for an empty point, so the error below is
        // what shows that the copy was tried and failed.
        copyer.Copy();
        Assert.Null(other.GetComponent<AttachPointMap>()!.Get("elsewhere"));
        Assert.Equal(["CreateSameChild failed: copy from object not have the child Loose Node:Loose"], scene_.log.errors);
    }
}
