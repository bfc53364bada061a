using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>A pressable element: a click (down and up on it) runs its press actions in order.</summary>
public sealed class UiButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<Action> onClick = new();
    private readonly List<Action> onRefused = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn lighter under the pointer; off for surfaces that only catch presses (a shade, a panel's back).</summary>
    public bool ShowsHover { get; set; } = true;

    /// <summary>True between a pointer down on the button and the pointer up; the host draws it pressed.</summary>
    public bool Pressed { get; private set; }

    public void AddListener(Action action) => onClick.Add(action);

    /// <summary>Actions run by a click while the button is not interactable, so that the press still gets an answer (why it does nothing).</summary>
    public void AddRefusedListener(Action action) => onRefused.Add(action);

    /// <summary>Runs the press actions, as a click does; a button that is not interactable runs its refused actions instead.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled) return;
        var actions = Interactable ? onClick : onRefused;
        if (actions.Count == 0) return;
        foreach (var a in actions.ToList())
        {
            try { a(); }
            catch (Exception e) { World.Services.Log.Write(Services.LogLevel.Error, $"button \"{GameObject.Name}\" failed: {e}"); }
        }
    }

    public void OnPointerClick(PointerEvent e) => Click();
    public void OnPointerDown(PointerEvent e) => Pressed = Interactable;
    public void OnPointerUp(PointerEvent e) => Pressed = false;
}
