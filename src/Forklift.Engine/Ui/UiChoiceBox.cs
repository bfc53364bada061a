using System.Numerics;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;

namespace Forklift.Engine.Ui;

/// <summary>
/// A choice box: a closed box that shows the chosen option in its caption; a click opens the list of
/// options as a raised layer over everything else of the canvas, and a click on an option chooses it.
/// A click anywhere else closes the list and chooses nothing. <see cref="Value"/> is the chosen index,
/// −1 when none is chosen.
/// </summary>
public sealed class UiChoiceBox : Behaviour, IPointerClickHandler
{
    private readonly List<Action<int>> onChange = new();
    private int value = -1;
    private GameObject? list;

    public List<string> Options { get; } = new();

    /// <summary>The text element that shows the chosen option.</summary>
    public UiText? Caption { get; set; }

    public bool Interactable { get; set; } = true;

    public Color4 ListColor { get; set; } = new(0.13f, 0.17f, 0.22f, 0.98f);
    public Color4 ItemColor { get; set; } = new(0.2f, 0.25f, 0.32f, 1f);
    public Color4 ChosenItemColor { get; set; } = new(0.34f, 0.71f, 0.91f, 1f);
    public Color4 ItemTextColor { get; set; } = Color4.White;
    public float ItemFontSize { get; set; } = 26;

    /// <summary>Height of one option of the open list; the box's own height when zero.</summary>
    public float ItemHeight { get; set; }

    /// <summary>The chosen index; setting it to another value updates the caption and runs the change actions.</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            RefreshCaption();
            foreach (var a in onChange.ToList())
            {
                try { a(v); }
                catch (Exception e) { World.Services.Log.Write(Services.LogLevel.Error, $"choice box \"{GameObject.Name}\" failed: {e}"); }
            }
        }
    }

    public bool IsOpen => list != null;

    /// <summary>The open list's root object while the list is open.</summary>
    public GameObject? List => list;

    public void AddListener(Action<int> action) => onChange.Add(action);

    /// <summary>Sets the chosen index and the caption without running the change actions.</summary>
    public void SetValueWithoutNotify(int v)
    {
        value = Clamp(v);
        RefreshCaption();
    }

    /// <summary>Shows the chosen option's text in the caption (nothing when none is chosen).</summary>
    public void RefreshCaption()
    {
        if (Caption != null) Caption.Text = value >= 0 && value < Options.Count ? Options[value] : "";
    }

    private int Clamp(int v) => v < 0 || v >= Options.Count ? -1 : v;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Opens the list below the box (above it when the canvas has no room below).</summary>
    public void Open()
    {
        if (IsOpen || !Interactable || !IsActiveAndEnabled || Options.Count == 0) return;
        var box = GetComponent<UiRect>();
        if (box == null) return;
        var rect = box.CanvasRect;
        var canvasSize = CanvasSize();
        float h = ItemHeight > 0 ? ItemHeight : rect.Height;
        float w = rect.Width;
        bool below = rect.Y - h * Options.Count >= 0 || rect.Top + h * Options.Count > canvasSize.Y;
        float sign = below ? -1 : 1;
        float edge = below ? rect.Y : rect.Top;

        list = Scene.Create(GameObject.Name + " List", Transform);
        list.AddComponent(new UiRect { Size = Vector2.Zero });
        list.AddComponent<UiOverlay>();

        // Catches every press outside the options, so that the open list takes the next click.
        var blocker = Scene.Create("Blocker", list.Transform);
        blocker.AddComponent(new UiRect { Size = canvasSize }).CanvasCenter = canvasSize / 2;
        blocker.AddComponent(new UiImage { Color = Color4.Clear });
        blocker.AddComponent(new ChoiceBlocker(this));

        var panel = Scene.Create("Panel", list.Transform);
        var panelRect = panel.AddComponent(new UiRect { Size = new Vector2(w + 8, h * Options.Count + 8) });
        panelRect.CanvasCenter = new Vector2(rect.Center.X, edge + sign * h * Options.Count / 2);
        panel.AddComponent(new UiImage { Color = ListColor, Radius = 10, RaycastTarget = false });

        for (int i = 0; i < Options.Count; i++)
        {
            var item = Scene.Create("Item " + i, list.Transform);
            var r = item.AddComponent(new UiRect { Size = new Vector2(w, h - 4) });
            r.CanvasCenter = new Vector2(rect.Center.X, edge + sign * (h * i + h / 2));
            item.AddComponent(new UiImage { Color = i == value ? ChosenItemColor : ItemColor, Radius = 8 });
            item.AddComponent(new UiText { Text = Options[i], FontSize = ItemFontSize, Color = ItemTextColor });
            item.AddComponent(new ChoiceItem(this, i));
        }
    }

    public void Close()
    {
        if (list == null) return;
        // hidden at once, so that nothing reaches it for the rest of the frame
        list.SetActive(false);
        Scene.Remove(list);
        list = null;
    }

    /// <summary>Chooses an option as a click on it does, and closes the list.</summary>
    public void Choose(int index)
    {
        Close();
        if (!Interactable || !IsActiveAndEnabled) return;
        Value = index;
    }

    protected override void OnDisabled() => Close();

    private Vector2 CanvasSize()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<UiCanvas>();
            if (c != null) return c.Size;
        }
        return UiCanvas.DesignSize;
    }

    private sealed class ChoiceItem(UiChoiceBox box, int index) : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => box.Choose(index);
    }

    /// <summary>Swallows presses, drags and the wheel outside the open list, and closes it.</summary>
    private sealed class ChoiceBlocker(UiChoiceBox box) : Component, IPointerDownHandler, IDragHandler, IScrollHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEvent e) => box.Close();
        public void OnPointerClick(PointerEvent e) { }
        public void OnBeginDrag(PointerEvent e) { }
        public void OnDrag(PointerEvent e) { }
        public void OnEndDrag(PointerEvent e) { }
        public void OnScroll(PointerEvent e, float wheel) => box.Close();
    }
}
