using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Ui;
using Forklift.Game.Editor;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Editor;

public sealed class ProgramLockTests
{
    [Fact]
    public void During_a_run_the_program_is_read_only_so_the_award_and_the_stored_program_are_of_the_program_that_ran()
    {
        // 16 blocks that win Tutorial I: one star (the second needs 15 or fewer).
        const string program = "{001^)+_LRLRLRLRLRLR";
        using var ed = new EditorScene(program, level: "Tutorial I");
        Assert.Equal(16, ed.Game.Session.Progress.comandc);
        var game = ed.Game;
        var lockUi = game.Obj("ComIn").GetComponent<ProgramLock>()!;
        game.Press("x5But");
        game.Press("StBut");
        ed.Host.Frames(1);
        Assert.True(game.Obj("ProgramDim").ActiveSelf, "the program is dimmed while it runs");
        Assert.False(lockUi.HintShown);

        ed.TapDelete(9);                                    // a block's delete control
        ed.Host.World.Input.Pointer = EditorScene.Centre(ed.Block(10));
        ed.Press(Key.Delete);                               // the Delete key
        ed.DragFromPalette('+', new Vector2(360, 30));      // a drop below every row
        ed.Press(Key.Z, control: true);                     // undo
        ed.Choose(3, 2);                                    // a condition box
        ed.Host.Frames(1);
        game.Sim.CopyMyCode();                              // the solution of the hints
        Assert.Equal(program, ed.Code);
        Assert.Equal(16, ed.Game.Session.Progress.comandc);
        Assert.Equal(1, ed.ConditionBox(3).Value);           // the box shows its digit again
        Assert.True(lockUi.HintShown, "a refused edit says that Restart ends the run");
        Assert.Equal(ProgramLock.HintTerm, game.Obj("ProgramLockHint Text").GetComponent<UiText>()!.Term);

        game.Host.WaitUntil(() => game.Obj("Win").ActiveSelf, 60 * 30, "the level is won");
        Assert.Equal((true, false, false), (ed.Game.Session.Progress.fstar, ed.Game.Session.Progress.sstar, ed.Game.Session.Progress.tstar));

        game.Press("ReBut");
        game.Host.WaitUntil(() => !game.Sim.IsBuilding, 60 * 30, "the rebuild ends");
        Assert.False(game.Obj("ProgramDim").ActiveSelf);
        Assert.False(lockUi.HintShown);
        Assert.Equal(program, ed.Code); // the stored program is the one that ran
        ed.TapDelete(9);                // and editing works again
        Assert.Equal(15, ed.Game.Session.Progress.comandc);
    }
}
