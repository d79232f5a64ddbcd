using PyramidRally.Engine;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>Finding objects by a path of names: under a transform, and from the roots of the scenes.</summary>
public class PathLookupTests
{
    /// <summary>Root with children "A" (holding "B", then "Bx", then a second "B") and "C".</summary>
    private static (GameObject root, GameObject a, GameObject b, GameObject c) Tree()
    {
        var root = new GameObject(new Engine(), "Root");
        var a = Child(root, "A");
        var b = Child(a, "B");
        Child(a, "Bx");
        Child(a, "B");
        var c = Child(root, "C");
        return (root, a, b, c);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/B", "B")]
    [InlineData("A//B", "B")]
    [InlineData("/A/B/", "B")]
    [InlineData("", "Root")]
    [InlineData("/", "Root")]
    [InlineData("C", "C")]
    [InlineData("A/Bx", "Bx")]
    [InlineData("B", null)] // not a direct child
    [InlineData("A/b", null)] // letter case counts
    [InlineData("A/Bxy", null)]
    [InlineData("A/B/C", null)]
    [InlineData("Ax", null)]
    public void A_path_is_walked_one_name_at_a_time(string path, string? expected)
    {
        var (root, _, _, _) = Tree();
        Assert.Equal(expected, root.Transform.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void Of_two_children_with_one_name_the_first_is_found()
    {
        var (root, _, b, _) = Tree();
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
    }

    [Fact]
    public void A_root_of_the_scene_comes_before_a_kept_root_of_the_same_name()
    {
        var engine = new Engine();
        var kept = new GameObject("Managers");
        var keptChild = Child(kept, "Audio");
        engine.DontDestroyOnLoad(kept);
        Assert.Same(keptChild, GameObject.Find("Managers/Audio"));

        var local = new GameObject("Managers");
        var localChild = Child(local, "Audio");
        Assert.Same(localChild, GameObject.Find("Managers/Audio"));
        Assert.Same(local, GameObject.Find("Managers"));
        // A path the scene's root lacks is looked for under the kept one.
        var only = Child(kept, "Only");
        Assert.Same(only, GameObject.Find("Managers/Only"));
        Assert.Null(GameObject.Find("/Managers/Missing"));
    }
}
