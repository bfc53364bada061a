/*
 * Plays levels through a GameHarness and checks what wins and stored entries do to the star total,
 * the keys, the gates and the level locks. Each test fills an in-memory preference store or
 * chooses the levels before it builds the harness, because the game starts from them. WinOpen then
 * plays a level up to its result panel, and the asserts compare the session's progress with what
 * the screen objects show. Handing one store to a second harness stands for a restart.
 */
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The stars total, the keys and the gates, as the player sees them after wins on shipped and own levels.</summary>
public sealed class StarsTotalTests
{
    /// <summary>
    /// Plays a level from opening to the result panel and fails if the panel does not come up in
    /// time. The default program wins Levels.Row; another layout needs a program of its own.
    /// </summary>
    private static void WinOpen(GameHarness g, string level, string program = "^+_")
    {
        // A panel still up from the previous win means the game has not left that level, so calls
        // in a loop go back first.
        if (g.Obj("Win").ActiveSelf) MenuTests.BackToMenu(g);
        g.Open(level);
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1800, $"\"{level}\" is won");
    }

    private static string Text(GameHarness g, string name) => g.Obj(name).GetComponent<UiText>()!.Text;

    [Fact]
    public void Three_home_made_levels_won_give_no_stars_to_the_total_no_keys_and_no_gate_but_keep_their_own_stars()
    {
        var own = new Dictionary<string, string> { ["Mine 1"] = Levels.Row, ["Mine 2"] = Levels.Row, ["Mine 3"] = Levels.Row };
        var prefs = new InMemoryPreferenceStore();
        var gate = MenuTests.FirstGate();
        using (var g = new GameHarness(ownLevels: own, prefs: prefs))
        {
            foreach (var level in own.Keys)
            {
                WinOpen(g, level);
                g.Host.Frames(2);
                Assert.False(g.Obj("KeysWonIcon").ActiveSelf, level);
            }
            MenuTests.BackToMenu(g);
            Assert.Equal((0, 0, "0"), (g.Session.Progress.stars, g.Session.Progress.gkeys, Text(g, "StarsCount")));
            foreach (var level in own.Keys)
            {
                Assert.True(g.Session.Progress.LoadBool(StarKey(level, 1)), level);
                Assert.Equal(Progression.Win.Held, g.Obj($"Own {level} Star1").GetComponent<UiImage>()!.Color);
            }
        }
        // and after a restart the gate still waits for stars won on shipped levels
        using (var g = new GameHarness(ownLevels: own, prefs: prefs))
        {
            Assert.True(g.Obj("Gate " + gate.Key).ActiveSelf);
            Assert.Equal("0", Text(g, "StarsCount"));
            // A new GlobalVariables reads the total from the store itself, not from the session's
            // field.
            Assert.Equal(0, new GlobalVariables(prefs).LoadInt(StarsCountKey));
        }
    }

    [Fact]
    public void A_gate_opens_in_the_frame_of_the_win_that_pays_it_and_plays_its_opening_on_the_menu()
    {
        var (gated, price) = MenuTests.FirstGate();
        var prefs = new InMemoryPreferenceStore();
        var progress = new GlobalVariables(prefs);
        // One star short of the price, so the gate starts closed and the win below pays for it: at
        // a price of 3, two stars are stored here.
        foreach (var (k, v) in MenuTests.StarFlags(price - 1, gated)) progress.Save(k, v);
        // The shipped name makes the win count towards the total, while the Row layout lets
        // WinOpen's default program win it.
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row }, prefs);
        var block = g.Obj("Gate " + gated).GetComponent<Block>()!;
        Assert.True(g.Obj("Gate " + gated).ActiveSelf);

        WinOpen(g, "Tutorial I");
        // the same frame as the result panel: the lock is stored open and the level may be played
        Assert.True(block.Opened);
        Assert.Equal(LevelChain.Open, g.Session.Progress.LoadString(LockKey(gated)));
        Assert.True(LevelChain.IsPlayable(g.Session, gated));

        MenuTests.BackToMenu(g);
        Assert.True(g.Obj("Gate " + gated).ActiveSelf);
        Assert.True(block.Opening);
        Assert.False(g.Obj(gated).GetComponent<MenuLevels>()!.IsLocked);
        // The cast drops a fraction of a frame, and the two extra frames cover it: 1.5 seconds
        // would give 92 frames.
        g.Host.Frames((int)(Block.OpeningSeconds * 60) + 2);
        Assert.False(g.Obj("Gate " + gated).ActiveSelf);
        Assert.True(g.Obj(gated).GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void Tampered_entries_read_as_their_safe_meaning()
    {
        var prefs = new InMemoryPreferenceStore();
        var progress = new GlobalVariables(prefs);
        // values whose digest does not match, as a hand-edited store holds them
        void Tamper(string key, string value) => prefs.SetString(CalcXor(key), CalcXor(value + "#" + new string('0', 64)));
        var order = MenuTests.PlayOrder();
        // The one entry saved properly. This star opens level 2 by the chain; level 3 would need
        // the star of level 2, which is forged below.
        progress.Save(StarKey(order[0], 1), "1");
        Tamper(LockKey(order[2]), "0");
        Tamper(StarKey(order[1], 1), "1");
        Tamper(HintKey(1, order[0]), "1");
        Tamper(KeysKey, "50");
        Tamper(CodeKey(order[0]), "+++");
        Tamper(StarsCountKey, "99");
        using var g = new GameHarness(prefs: prefs);

        // (what, what the player sees)
        Assert.Equal(
            [
                ("level 2: opened by the chain", false),
                ("level 3 with a forged open lock: locked", true),
                ("forged star of level 2: not held", false),
                ("forged hint: not bought", false),
            ],
            new[]
            {
                ("level 2: opened by the chain", g.Obj(order[1]).GetComponent<MenuLevels>()!.IsLocked),
                ("level 3 with a forged open lock: locked", g.Obj(order[2]).GetComponent<MenuLevels>()!.IsLocked),
                ("forged star of level 2: not held", g.Obj(order[1]).GetComponent<MenuLevels>()!.Holds(1)),
                ("forged hint: not bought", g.Session.Progress.LoadBool(HintKey(1, order[0]))),
            });
        // The forged 50 keys count as none, and the forged total of 99 gives way to the one star
        // that was properly saved.
        Assert.Equal((0, "1", 1), (g.Session.Progress.gkeys, Text(g, "StarsCount"), g.Session.Progress.stars));
        g.Session.Progress.CurrentLevel = () => order[0];
        Assert.Equal("", g.Session.Progress.LoadCode());
    }
}
