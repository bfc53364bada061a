/*
 * Builds the blocks and condition boxes of the program editor out of scene objects and components.
 * EditorBuilder calls Register first, which stores one factory per template path; it later hands
 * the same paths to the program view, so both sides must use the same constants. The palette's
 * blocks skip the templates and are made directly, one call per symbol. Program and palette blocks
 * share one private builder for body, tooltip and icon, and differ in the handler component passed
 * to it. All of them are bound to the CodeInter given here, and take their session from it when
 * they are built.
 */
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Editor;

/// <summary>The templates of the program view's blocks and condition boxes, and the palette's blocks.</summary>
public static class EditorTemplates
{
    /// <summary>Registers the templates for the program view of <paramref name="ci"/>: every block made from them works on its program.</summary>
    public static void Register(Templates t, CodeInter ci)
    {
        t.Register(ProgramView.FrontBlockPath, s => ProgramBlock(s, ci, "FrontBlock", CodeInter.ForwardSymbol));
        t.Register(ProgramView.BackBlockPath, s => ProgramBlock(s, ci, "BackBlock", CodeInter.BackwardSymbol));
        t.Register(ProgramView.LeftBlockPath, s => ProgramBlock(s, ci, "LeftBlock", CodeInter.LeftSymbol));
        t.Register(ProgramView.RightBlockPath, s => ProgramBlock(s, ci, "RightBlock", CodeInter.RightSymbol));
        t.Register(ProgramView.PickUpBlockPath, s => ProgramBlock(s, ci, "PickUpBlock", CodeInter.GrabSymbol));
        t.Register(ProgramView.DropBlockPath, s => ProgramBlock(s, ci, "DropBlock", CodeInter.ReleaseSymbol));
        t.Register(ProgramView.IfBlockPath, s => ProgramBlock(s, ci, "IfBlock", CodeInter.IfSymbol));
        t.Register(ProgramView.WhileBlockPath, s => ProgramBlock(s, ci, "WhileBlock", CodeInter.WhileSymbol));
        t.Register(ProgramView.StopBlockPath, s => ProgramBlock(s, ci, "StopBlock", CodeInter.StopSymbol));
        // The last two arguments are the label list and the number of choices: Direct offers
        // values 0 to 3, TF 0 and 1, Obst 0 to 2.
        t.Register(ProgramView.DirectPath, s => ConditionBox(s, ci, "Direct", 1, 4));
        t.Register(ProgramView.TFPath, s => ConditionBox(s, ci, "TF", 2, 2));
        t.Register(ProgramView.ObstPath, s => ConditionBox(s, ci, "Obst", 3, 3));
    }

    /// <summary>A block of the program view: colour, icon and a delete control at its right end.</summary>
    public static GameObject ProgramBlock(Scene s, CodeInter ci, string name, char symbol)
    {
        // Openers and closers share one width. The narrow layout below follows from comparing
        // widths, not from the symbol, so changing either constant can switch it.
        float w = ProgramText.IsOpener(symbol) || ProgramText.IsCloser(symbol) ? BlockLook.OpenerWidth : BlockLook.PlainWidth;
        // Made before the block so that the delete button below can be bound to this same
        // instance.
        var handler = new ComandHandler { Comand = symbol, CI = ci, Session = ci.Session };
        bool narrow = w < BlockLook.PlainWidth;
        var o = Block(s, handler, name, symbol, new Vector2(w, BlockLook.BlockHeight), iconX: narrow ? -w / 2 + 24 : -w / 2 + 36, iconSide: narrow ? 34 : 44);
        // an if or while says its word just after the block, before its condition: "if  ahead  is  a box"
        if (BlockLook.WordOf(symbol) is { } word)
            Word(s, o, name, word, new Vector2(w / 2 + 29, 0), new Vector2(56, 40), BlockLook.ColorOf(symbol));

        // The cross keeps 4 units from the block's right edge: at side 36 its centre lies 18 + 4 =
        // 22 inside that edge, at side 44 it lies 26 inside.
        float cross = narrow ? 36 : 44;
        var del = s.Create(name + " Delete", o.Transform);
        del.AddComponent(new UiRect { Position = new Vector2(w / 2 - cross / 2 - 4, 0), Size = new Vector2(cross, cross) });
        del.AddComponent(new UiImage { Color = Look.Ink.WithAlpha(0.35f), Radius = cross / 2 });
        del.AddComponent(new UiText { Text = "×", FontSize = 30, Color = Look.Ink });
        // Keyboard deletion calls the same handler method, so both ways of removing a block stay
        // alike.
        del.AddComponent<UiButton>().AddListener(handler.DeleteThisComand);
        return o;
    }

    /// <summary>A block of the palette: dragged into the program, it inserts its symbol.</summary>
    public static GameObject PaletteBlock(Scene s, CodeInter ci, Transform parent, char symbol, Vector2 canvasCentre, Vector2 size, GameObject leftUp, GameObject rightDown)
    {
        // The two points are the corners that the block's Drop compares its position with to
        // decide whether to insert.
        var block = new PaletteBlock { Comand = symbol, CI = ci, Session = ci.Session, LeftUpPoint = leftUp, RightDownPoint = rightDown };
        var word = BlockLook.WordOf(symbol);
        // an if or while: the icon moves up for the word under it
        var o = Block(s, block, "Palette " + symbol, symbol, size, iconX: 0, iconSide: word == null ? 44 : 34, iconY: word == null ? 0 : 11);
        // At the builder's block height of 72 the word is centred at -21 and spans -34 to -8,
        // while the icon, 34 high and centred at 11, spans -6 to 28. The two clear each other by 2
        // units, so change their sizes and offsets together.
        if (word != null) Word(s, o, "Palette " + symbol, word, new Vector2(0, -size.Y / 2 + 15), new Vector2(size.X - 4, 26), Look.Ink);
        o.Tag = SceneTags.Drag;
        o.Transform.SetParent(parent, keepWorld: false);
        // Placed after parenting, because the position is given on the canvas and not relative to
        // the palette. PaletteBlock records its home only once, on starting or on the first press,
        // so the block must already stand here by then.
        o.GetComponent<UiRect>()!.CanvasCenter = canvasCentre;
        return o;
    }

    /// <summary>
    /// Common body of both kinds of block. The handler must be a new instance for each call, since
    /// it becomes a component of the object made here.
    /// </summary>
    private static GameObject Block(Scene s, CommandBlock handler, string name, char symbol, Vector2 size, float iconX, float iconSide = 44, float iconY = 0)
    {
        var o = s.Create(name);
        o.AddComponent(new UiRect { Size = size });
        o.AddComponent(new UiImage { Color = BlockLook.ColorOf(symbol), Radius = 14, Outline = Look.Ink.WithAlpha(0.5f) });
        o.AddComponent(handler);
        o.AddComponent(new Tooltip { Term = BlockLook.TipOf(symbol) });
        var icon = s.Create(name + " Icon", o.Transform);
        // The cap leaves at least 7 units above and below a centred icon: a block 72 high allows
        // 58, so the usual 44 stands.
        float side = Math.Min(size.Y - 14, iconSide);
        icon.AddComponent(new UiRect { Position = new Vector2(iconX, iconY), Size = new Vector2(side, side) });
        icon.AddComponent(new UiImage { Color = Look.Ink, Sprite = BlockLook.IconOf(symbol), RaycastTarget = false });
        return o;
    }

    /// <summary>The word of an if or while block, in the player's language.</summary>
    private static void Word(Scene s, GameObject block, string name, string term, Vector2 at, Vector2 size, Color4 colour)
    {
        // A child of the block, so it moves with it even where it is drawn beyond the block's
        // edge, as in the program view.
        var o = s.Create(name + " Word", block.Transform);
        o.AddComponent(new UiRect { Position = at, Size = size });
        o.AddComponent(new UiText { Term = term, FontSize = BlockLook.WordSize, Color = colour, RaycastTarget = false });
    }

    /// <summary>A condition box: a choice of <paramref name="options"/> values labelled by list <paramref name="type"/>.</summary>
    public static GameObject ConditionBox(Scene s, CodeInter ci, string name, int type, int options)
    {
        var o = s.Create(name);
        o.AddComponent(new UiRect { Size = new Vector2(BlockLook.ConditionWidth, BlockLook.ConditionHeight) });
        o.AddComponent(new UiImage { Color = Look.SlateLight, Radius = 12, Outline = Look.Paper.WithAlpha(0.6f) });
        var box = o.AddComponent(new UiChoiceBox { ItemHeight = 52, ItemFontSize = BlockLook.TextSize, ChosenItemColor = Look.SkyBlue });
        // Each option's text is its own index, written the same in every culture. At least one
        // option is required, because the caption below reads the first. Keyboard changes wrap at
        // this count: with 4 options, one step up from 3 gives 0.
        for (int i = 0; i < options; i++) box.Options.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var label = s.Create(name + " Label", o.Transform);
        label.AddComponent(new UiRect { Size = new Vector2(BlockLook.ConditionWidth - 4, BlockLook.ConditionHeight) });
        box.Caption = label.AddComponent(new UiText { Text = box.Options[0], FontSize = BlockLook.ConditionTextSize, Color = Look.Paper });
        // The starting value is set without a change notice and before Condition is attached, so
        // building a box does not count as an edit.
        box.SetValueWithoutNotify(0);

        o.AddComponent(new Condition { CI = ci, Session = ci.Session });
        o.AddComponent(new CondTranslate { Type = type, Session = ci.Session });
        return o;
    }
}
