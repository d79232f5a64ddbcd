namespace PyramidRally.Engine.Tests.Core;

/// <summary>A search by tag answers what walking the scenes answers, whatever happened to the objects before.</summary>
public class TagSearchTests
{
    private static readonly string?[] s_tags = { "PlayerGroup", "EnemyGroup", "Untagged", "GameManager" };

    /// <summary>
    /// Seeded runs of everything that gives, changes or ends a tag or moves an object in or out of the scenes:
    /// making, tagging and re-tagging, copying, showing and hiding, re-parenting, keeping for reuse and bringing back,
    /// destroying at once and at the frame's end, keeping across a scene load and loading a scene. After each, every
    /// tag is searched both ways.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_search_by_tag_finds_what_a_walk_of_the_scenes_finds(int seed)
    {
        var engine = new Engine();
        engine.RegisterScene("Next", () => _ = new GameObject("floor") { Tag = "EnemyGroup" });
        var dice = new System.Random(seed);
        var live = new List<GameObject>();
        var retired = new List<GameObject>();
        int found = 0, missing = 0;
        GameObject? Any() => live.Count == 0 ? null : live[dice.Next(live.Count)];
        for (var op = 0; op < 3000; op++)
        {
            live.RemoveAll(g => g.IsGone);
            var go = Any();
            switch (dice.Next(12))
            {
                case 0:
                case 1:
                    var made = new GameObject("made") { Tag = s_tags[dice.Next(s_tags.Length)]! };
                    if (go is not null && !go.IsGone && dice.Next(2) == 0) made.Transform.SetParent(go.Transform);
                    live.Add(made);
                    break;
                case 2:
                    if (go is not null) go.Tag = s_tags[dice.Next(s_tags.Length)]!;
                    break;
                case 3:
                    if (go is not null) live.Add(EngineObject.Instantiate(go));
                    break;
                case 4:
                    go?.SetActive(dice.Next(2) == 0);
                    break;
                case 5:
                    var parent = Any();
                    if (go is not null && parent is not null && parent != go && !parent.Transform.IsChildOf(go.Transform)) go.Transform.SetParent(parent.Transform);
                    break;
                case 6:
                    if (go is not null && engine.RetireNow(go))
                    {
                        retired.Add(go);
                        live.Remove(go);
                    }
                    break;
                case 7:
                    if (retired.Count > 0)
                    {
                        var back = retired[dice.Next(retired.Count)];
                        retired.Remove(back);
                        if (back.IsGone) break;
                        var under = dice.Next(2) == 0 ? null : Any();
                        if (under is not null && under.Transform.IsChildOf(back.Transform)) under = null;
                        engine.Revive(back, under?.Transform);
                        live.Add(back);
                    }
                    break;
                case 8:
                    if (go is not null) EngineObject.DestroyImmediate(go);
                    break;
                case 9:
                    if (go is not null) EngineObject.Destroy(go);
                    engine.Step(1f / 60);
                    break;
                case 10:
                    if (go is not null && go.Transform.Parent is null && dice.Next(4) == 0) engine.DontDestroyOnLoad(go);
                    break;
                case 11:
                    if (dice.Next(20) == 0) engine.LoadSceneNow("Next");
                    break;
            }
            foreach (var tag in s_tags)
            {
                var walked = engine.FindWithTagByWalk(tag!);
                Assert.Same(walked, GameObject.FindWithTag(tag!));
                if (walked is null) missing++;
                else found++;
            }
        }
        // Both answers came up often: the count had to say "none" and had to let the walk run.
        Assert.True(found > 1000 && missing > 1000, $"found {found}, missing {missing}");
    }
}
