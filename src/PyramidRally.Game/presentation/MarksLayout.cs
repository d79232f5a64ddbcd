namespace PyramidRally.Game;

/// <summary>
/// Whether this world lays out the marks that only show over a match: where the name labels stand, which of them
/// give way, fade or hide, the off-screen arrows' turn, place and spread, the crown's lift over its leader's label and
/// the "+N" over the player's count, and the settlement's confetti. They take no press and feed nothing the match reads, so a run that neither draws
/// nor checks them (the headless program) leaves them out. Each of them carries state from step to step (a label
/// keeps the lift it had while free, an arrow its place in the spread), so a run that reads them lays them out at
/// every step from its first: the window and the tests.
/// </summary>
public sealed class MarksLayout
{
    public bool On { get; set; } = true;

    public static bool In(PyramidRally.Engine.Engine engine) => engine.State<MarksLayout>().On;
}
