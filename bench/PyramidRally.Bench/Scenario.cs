namespace PyramidRally.Bench;

/// <summary>
/// One arrangement of the arena: every group brought to <see cref="PerGroup"/> dancers (groups that already have
/// more keep theirs), the top-up's 50 free dancers and pick-ups, and whether the groups may collapse each other.
/// </summary>
internal sealed record Scenario(string Name, int PerGroup, bool SeparateGroups, string Description)
{
    public static readonly Scenario[] All =
    {
        new("start", 0, false, "the match as it starts: groups of 1 to 9, 50 free dancers, all pick-ups"),
        new("100", 5, true, "ten groups of 5, 50 free dancers, all pick-ups"),
        new("300", 25, true, "ten groups of 25, 50 free dancers, all pick-ups"),
        new("1000", 95, true, "full arena: ten groups of 95, 50 free dancers, all pick-ups"),
        new("melee", 95, false, "full arena with contacts between groups live: collapses happen"),
        new("3000", 295, true, "ten groups of 295, 50 free dancers, all pick-ups: how the step grows"),
        new("10000", 995, true, "ten groups of 995, 50 free dancers, all pick-ups: how the step grows"),
    };

    public static IEnumerable<string> Names => All.Select(s => s.Name);

    public static Scenario Get(string name) => All.First(s => s.Name == name);
}
