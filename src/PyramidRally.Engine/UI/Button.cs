namespace PyramidRally.Engine.UI;

/// <summary>A pressable element. Clicks come from the pointer (press and release over it) or from code.</summary>
/// <remarks>The pointer reaches a button through a raycast target graphic on its object or on a child whose
/// nearest button is this one. A button that is not interactable still takes the pointer but does not click.</remarks>
public sealed class Button : Behaviour
{
    private List<Action> m_onClick = new();

    public bool Interactable { get; set; } = true;
    /// <summary>Tint multiplied into the target graphic while pressed / when not interactable.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>The pointer went down on it and is still held.</summary>
    public bool IsPressed { get; internal set; }
    protected internal override bool WantsUpdate => false;

    public void AddListener(Action action) => m_onClick.Add(action);
    public void RemoveListener(Action action) => m_onClick.Remove(action);
    public void RemoveAllListeners() => m_onClick.Clear();
    public int ListenerCount => m_onClick.Count;

    /// <summary>Runs the click handlers as a tap would, if the button is interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !UiLayout.GroupsAllowInteraction(this)) return false;
        foreach (var a in m_onClick.ToArray()) a();
        return true;
    }

    /// <summary>The tint for the graphic on the button's object, given whether the groups above allow interaction.</summary>
    public Color CurrentTint(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable) return DisabledTint;
        return IsPressed ? PressedTint : Color.White;
    }

    protected internal override void OnDisable() => IsPressed = false;

    /// <summary>A copy starts with no click handlers of its own (handlers added by code stay with the original).</summary>
    protected internal override Component CloneFor(GameObject target)
    {
        var c = (Button)base.CloneFor(target);
        c.m_onClick = new List<Action>();
        c.IsPressed = false;
        return c;
    }
}
