/*
 * Checks how the registry resolves a path: exact spelling first, then any letter case, with a
 * factory's result kept for later loads and a new registration replacing the old. Each test fills
 * its own registry, so nothing carries over.
 */
using PyramidRally.Engine;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>Path lookup: letter case is ignored, but an exact spelling wins over a near one.</summary>
public class ResourceRegistryTests
{
    private sealed class Box(string text) { public string Text { get; } = text; }

    [Theory]
    [InlineData("Sounds/Btn", "bold")]
    [InlineData("Sounds/btn", "light")]
    [InlineData("SOUNDS/BTN", "light")] // no exact match: the spelling registered last
    [InlineData("prefabs/level2", "level")]
    public void Lookup_prefers_the_exact_spelling_and_otherwise_ignores_case(string path, string expected)
    {
        var r = new ResourceRegistry();
        r.Register("Sounds/Btn", new Box("bold"));
        // Paths differing only in case stay separate entries; coming second makes this one the
        // answer for SOUNDS/BTN.
        r.Register("Sounds/btn", new Box("light"));
        r.Register("Prefabs/Level2", () => new Box("level"));
        Assert.True(r.Contains(path));
        Assert.Equal(expected, r.Load<Box>(path)?.Text);
    }

    [Fact]
    public void A_lazy_resource_is_made_once_whatever_spelling_asks_for_it()
    {
        var r = new ResourceRegistry();
        var made = 0;
        r.Register("Sounds/get", () => { made++; return new Box("get"); });
        var a = r.Load<Box>("Sounds/get");
        // No entry has this exact spelling, so the lookup falls back to ignoring case and must
        // reach the instance already made.
        var b = r.Load<Box>("sounds/GET");
        Assert.Same(a, b);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Registering_the_same_path_again_replaces_the_resource()
    {
        var r = new ResourceRegistry();
        r.Register("Sounds/get", new Box("old"));
        Assert.Equal("old", r.Load<Box>("Sounds/get")?.Text);
        // The old box has been loaded by now, so a remembered instance must give way too, here to
        // a factory.
        r.Register("Sounds/get", () => new Box("new"));
        Assert.Equal("new", r.Load<Box>("Sounds/get")?.Text);
        Assert.Null(r.Load<Box>("Sounds/missing"));
        Assert.False(r.Contains("Sounds/missing"));
    }
}
