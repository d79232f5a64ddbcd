using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>A match pauses when its gamepad is disconnected: the player cannot have meant to play on without it.</summary>
public sealed class PadWatch : Behaviour
{
    private bool m_bWasConnected;

    protected override void Update()
    {
        var connected = Engine.Input.PadConnected;
        if (m_bWasConnected && !connected && GameManager.GetInst().m_bStart)
        {
            Debug.Log("gamepad disconnected: paused");
            PauseMenu.Find()?.Open();
        }
        m_bWasConnected = connected;
    }
}
