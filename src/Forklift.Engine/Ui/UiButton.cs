using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>A pressable element: a click (down and up on it) runs its press actions in order.</summary>
public sealed class UiButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<Action> onClick = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True between a pointer down on the button and the pointer up; the host draws it pressed.</summary>
    public bool Pressed { get; private set; }

    public void AddListener(Action action) => onClick.Add(action);

    /// <summary>Runs the press actions, as a click does.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var a in onClick.ToList())
        {
            try { a(); }
            catch (Exception e) { World.Services.Log.Write(Services.LogLevel.Error, $"button \"{GameObject.Name}\" failed: {e}"); }
        }
    }

    public void OnPointerClick(PointerEvent e) => Click();
    public void OnPointerDown(PointerEvent e) => Pressed = Interactable;
    public void OnPointerUp(PointerEvent e) => Pressed = false;
}
