using Forklift.Game.Cameras;

namespace Forklift.Game.Scenes;

/// <summary>
/// What of the open level the player cannot see: a floor tile, pallet or the forklift that appears outside
/// the floor's part of the screen or under an interface element, or a pallet or the forklift behind a shelf
/// that is not see-through (a tile under a shelf is covered by it, as it should be).
/// The camera's picture is taken as the window shows it (its aspect and lens), mapped onto the canvas by
/// the layout. Empty when everything is in view.
/// </summary>
public static class FloorView
{
    public static List<string> Problems(Scene scene)
    {
        var problems = new List<string>();
        var layout = scene.FindIncludingInactive("Canvas")?.GetComponent<ScreenLayout>();
        var camObject = scene.FindIncludingInactive(SceneNames.MainCamera);
        var cam = camObject?.GetComponent<Camera>();
        var fade = camObject?.GetComponent<SeeThroughShelves>();
        if (layout == null || cam == null || fade == null) return ["no main camera, canvas layout or shelf fade"];
        var free = layout.LevelRect;
        var covers = scene.World.Ui.DrawOrder()
            .Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() != null
                && ((o.GetComponent<UiImage>() is { Visible: true } img && img.Color.A > 0.01f)
                    || o.GetComponent<UiText>() is { Text.Length: > 0 }))
            .Select(o => (o.Name, Rect: o.GetComponent<UiRect>()!.CanvasRect))
            .ToList();
        var eye = camObject!.Transform.Position;
        var shelves = Children(scene, "Stelages");

        void Check(string what, Vector3 foot, float lift, bool mustShow)
        {
            var world = foot + new Vector3(0, lift, 0);
            if (cam.Project(world) is not { } ndc)
            {
                problems.Add($"{what} at {foot} is behind the camera");
                return;
            }
            var p = layout.ToCanvas((ndc + Vector2.One) / 2);
            if (!free.Contains(p)) problems.Add($"{what} at {foot} shows at canvas {p}, outside the floor's part {free}");
            foreach (var c in covers)
                if (c.Rect.Contains(p)) problems.Add($"{what} at {foot} lies under \"{c.Name}\"");
            if (!mustShow) return;
            foreach (var s in shelves)
                if (SeeThroughShelves.Hides(s, eye, foot, lift) && (s.GetComponent<Model>()?.Opacity ?? 1) > 0.5f)
                    problems.Add($"{what} at {foot} is hidden by the shelf at {s.Transform.Position}");
        }

        foreach (var t in Children(scene, "Plits")) Check("tile", t.Transform.Position, 0, mustShow: false);
        foreach (var p in Children(scene, "Palettes")) Check("pallet", p.Transform.Position, 0.3f, mustShow: true);
        if (scene.FindIncludingInactive("Player") is { } player) Check("forklift", player.Transform.Position, 0.5f, mustShow: true);
        return problems;
    }

    private static List<GameObject> Children(Scene scene, string container) =>
        scene.FindIncludingInactive(container)?.Transform.Children.Select(c => c.GameObject)
            .Where(o => o.ActiveInHierarchy && !o.IsRemovePending && !o.IsRemoved).ToList() ?? [];
}
