namespace PyramidRally.Game;

/// <summary>Steers the player's group as a simple human would.</summary>
public sealed class PlayerBot
{
    public void Drive(GameManager gm) { }

    public void Release() { }
}
