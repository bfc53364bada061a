using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Editor;

/// <summary>
/// Builds the program editor inside the level's interface group: the palette row above the program
/// area, the scrolling program view, its corner markers and the command count, and wires them into
/// <see cref="CodeInter"/>.
/// </summary>
public static class EditorBuilder
{
    public const float AreaLeft = 0, AreaRight = 720, AreaBottom = 10, AreaTop = 530;
    public const float PaletteY = 580, PaletteHeight = 80;

    /// <summary>
    /// The program's content stands this far left of the area's edge: most of the plain column's empty margin
    /// of 48, so the blocks keep a little room from the window's edge, and the third condition box of a block
    /// nested once (its right edge 760 into the content) ends at the area's right edge. Deeper rows scroll
    /// sideways, with a fade at the edge that has more.
    /// </summary>
    public const float ContentInset = 40;

    /// <summary>The edge fades: narrow, so a row that does fit keeps its last box readable beside them.</summary>
    public const float FadeWidth = 22;

    /// <summary>The palette's symbols, left to right; the closer comes with every opener.</summary>
    public static readonly char[] PaletteSymbols =
    [
        CodeInter.ForwardSymbol, CodeInter.BackwardSymbol, CodeInter.LeftSymbol, CodeInter.RightSymbol,
        CodeInter.GrabSymbol, CodeInter.ReleaseSymbol, CodeInter.IfSymbol, CodeInter.WhileSymbol,
    ];

    /// <summary>The veil and the hint line of a running program, over the palette and the program area.</summary>
    private static void BuildLock(Scene scene, GameObject comIn, CodeInter ci, float areaTop, float paletteY)
    {
        float top = paletteY + PaletteHeight / 2;
        var dim = UiBuild.Panel(scene, "ProgramDim", comIn, 360, (AreaBottom + top) / 2, 720, top - AreaBottom, Look.Slate.WithAlpha(0.5f), radius: 0);
        dim.GetComponent<UiImage>()!.RaycastTarget = false;
        dim.SetActive(false);
        var hint = UiBuild.Panel(scene, "ProgramLockHint", comIn, 360, areaTop - 30, 700, 50, Look.SlatePanel, radius: 18);
        hint.GetComponent<UiImage>()!.RaycastTarget = false;
        hint.GetComponent<UiImage>()!.Outline = Look.Yellow;
        UiBuild.Label(scene, "ProgramLockHint Text", hint, 360, areaTop - 30, 680, 50, ProgramLock.HintTerm, 24, Look.Yellow).Term = ProgramLock.HintTerm;
        hint.SetActive(false);
        var full = UiBuild.Panel(scene, "ProgramFullHint", comIn, 360, areaTop - 30, 700, 50, Look.SlatePanel, radius: 18);
        full.GetComponent<UiImage>()!.RaycastTarget = false;
        full.GetComponent<UiImage>()!.Outline = Look.Yellow;
        UiBuild.Label(scene, "ProgramFullHint Text", full, 360, areaTop - 30, 680, 50, ProgramLock.FullTerm, 24, Look.Yellow).Term = ProgramLock.FullTerm;
        full.SetActive(false);
        comIn.AddComponent(new ProgramLock { CI = ci, Dim = dim, Hint = hint, FullHint = full });
    }

    /// <param name="areaTop">The program area's top edge; the level editor's is lower, for its own controls above the palette.</param>
    /// <param name="paletteY">The palette row's middle, above the program area.</param>
    public static void Build(Scene scene, GameObject comIn, CodeInter ci, float areaTop = AreaTop, float paletteY = PaletteY)
    {
        EditorTemplates.Register(scene.World.Templates, ci);

        float areaW = AreaRight - AreaLeft, areaH = areaTop - AreaBottom;
        var area = UiBuild.Panel(scene, "ProgramArea", comIn, (AreaLeft + AreaRight) / 2, (AreaBottom + areaTop) / 2, areaW, areaH, Look.Slate, radius: 0);
        var scroll = area.AddComponent(new UiScrollArea { Margin = new Vector2(areaW - ContentInset, 0), Inset = new Vector2(ContentInset, 0), WheelStep = ProgramView.RowPitch });

        var content = scene.Create("Content", area.Transform);
        content.AddComponent(new UiRect { Size = new Vector2(0, ProgramView.BaseContentHeight), Pivot = new Vector2(0, 1) });
        scroll.Content = content;

        // the two fixed children: the frames of the bodies, and the mark of the block being executed
        var frames = scene.Create("Frames", content.Transform);
        frames.AddComponent(new UiRect { Size = Vector2.Zero });
        var mark = scene.Create("Highlight", content.Transform);
        mark.AddComponent(new UiRect { Size = Vector2.Zero });
        mark.AddComponent(new UiImage { Color = Look.Yellow.WithAlpha(0.55f), Radius = 18, RaycastTarget = false, Visible = false });
        mark.AddComponent(new RunHighlight { CI = ci, Content = content, Session = ci.Session });
        ci.View.Marks = content.AddComponent(new BlockMarks { CI = ci, Content = content, Session = ci.Session });

        // over the rows, clipped by the area: where a carried block will go, and the fades of sideways scrolling
        var marker = UiBuild.Element(scene, "DropMarker", area, 360, 300, 200, DropMarker.Thickness);
        marker.AddComponent(new UiImage { Color = Look.Yellow, Radius = 4, RaycastTarget = false, Visible = false });
        ci.View.Marker = marker.AddComponent(new DropMarker { CI = ci, Area = scroll });
        var fadeLeft = UiBuild.Element(scene, "FadeLeft", area, AreaLeft + FadeWidth / 2, (AreaBottom + areaTop) / 2, FadeWidth, areaH);
        fadeLeft.AddComponent(new UiImage { Sprite = "fade-left", Color = Look.Slate, RaycastTarget = false, Visible = false });
        var fadeRight = UiBuild.Element(scene, "FadeRight", area, AreaRight - FadeWidth / 2, (AreaBottom + areaTop) / 2, FadeWidth, areaH);
        fadeRight.AddComponent(new UiImage { Sprite = "fade-right", Color = Look.Slate, RaycastTarget = false, Visible = false });
        area.AddComponent(new EdgeFades { Left = fadeLeft, Right = fadeRight, Content = content, View = ci.View });
        content.AddComponent(new ConditionBoxes { Session = ci.Session, View = ci.View });

        var leftUp = UiBuild.Element(scene, "LeftUpPoint", comIn, AreaLeft, areaTop, 0, 0);
        var rightDown = UiBuild.Element(scene, "RightDownPoint", comIn, AreaRight, AreaBottom, 0, 0);

        // in the top-right corner, right of the first row's last condition box (which ends at x 668)
        var count = UiBuild.Panel(scene, "CCount", comIn, AreaRight - 26, areaTop - 26, 50, 44, Look.SlatePanel, radius: 14);
        count.GetComponent<UiImage>()!.RaycastTarget = false;
        UiBuild.Label(scene, "CCount Text", count, AreaRight - 26, areaTop - 26, 50, 44, "0", 28);

        var palette = UiBuild.Panel(scene, "Palette", comIn, 360, paletteY, 720, PaletteHeight, Look.SlateLight, radius: 0);
        float cell = 720f / PaletteSymbols.Length;
        for (int i = 0; i < PaletteSymbols.Length; i++)
            EditorTemplates.PaletteBlock(scene, ci, palette.Transform, PaletteSymbols[i], new Vector2(cell * (i + 0.5f), paletteY),
                new Vector2(cell - 8, PaletteHeight - 8), leftUp, rightDown);

        BuildLock(scene, comIn, ci, areaTop, paletteY);

        var keys = area.AddComponent<ProgramShortcuts>();
        keys.CI = ci;

        ci.View.FrontObj = ProgramView.FrontBlockPath;
        ci.View.BackObj = ProgramView.BackBlockPath;
        ci.View.LeftObj = ProgramView.LeftBlockPath;
        ci.View.RightObj = ProgramView.RightBlockPath;
        ci.View.PickUpObj = ProgramView.PickUpBlockPath;
        ci.View.DropObj = ProgramView.DropBlockPath;
        ci.View.IfObj = ProgramView.IfBlockPath;
        ci.View.WhileObj = ProgramView.WhileBlockPath;
        ci.View.StopObj = ProgramView.StopBlockPath;
        ci.View.Direct = ProgramView.DirectPath;
        ci.View.TF = ProgramView.TFPath;
        ci.View.Obst = ProgramView.ObstPath;
        ci.View.Content = content;
        ci.View.CCount = count;
    }
}
