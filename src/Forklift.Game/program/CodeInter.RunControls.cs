using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Program;

public sealed partial class CodeInter
{
    /// <summary>Starts the run of the program.</summary>
    public void StartCode() => RunSequence = StartSequence(ExecCode());

    /// <summary>Stops the run together with every action, animation and flight this component started.</summary>
    public void StopCode() => StopAllSequences();

    public void Speed1x() => Speed = 1;
    public void Speed3x() => Speed = 3;
    public void Speed5x() => Speed = 5;

    /// <summary>Saves, writes the cloud copy and rebuilds the level at speed 1.</summary>
    public void RestartLvl()
    {
        Session.Progress.SaveAd();
        Session.Progress.SaveCode();
        WriteCloudCopy();
        Speed = 1;
        GetComponent<SimulateLevel>()?.Simulation(null, 2, SimulateLevel.ClearOnArrival);
    }

    /// <summary>Saves, writes the cloud copy and flies back to the level menu.</summary>
    public void MenuLvl()
    {
        Session.Progress.SaveAd();
        Session.Progress.SaveCode();
        WriteCloudCopy();
        leaving = StartSequence(Moving());
        Session.Progress.Banad?.Show();
    }

    /// <summary>
    /// Saves as <see cref="MenuLvl"/> does, opens <paramref name="level"/> for good and builds it in place of
    /// the open level, which is cleared first.
    /// </summary>
    public void SaveAndOpen(string level)
    {
        Session.Progress.SaveAd();
        Session.Progress.SaveCode();
        WriteCloudCopy();
        LevelChain.StoreOpen(Session, level);
        Session.Progress.SavePastLevel();
        Speed = 1;
        GetComponent<SimulateLevel>()?.Simulation(level, 2, SimulateLevel.ClearOnArrival);
    }

    private void WriteCloudCopy() => Session.Cloud.WriteProgress();

    /// <summary>Takes the player back to the menu without saving: used when a level cannot be opened.</summary>
    public void BackToMenu()
    {
        leaving = StartSequence(Moving());
        Session.Progress.Banad?.Show();
    }

    /// <summary>True while the camera flies back to the menu.</summary>
    public bool IsLeaving => leaving is { IsDone: false };

    private Sequence? leaving;

    /// <summary>The flight back to the menu; on arrival the menu shows and the level's objects go.</summary>
    public IEnumerator<Wait> Moving()
    {
        // The level is being left: a box released on the way must not show the result panel over the menu.
        if (GetComponent<PaletteCheck>() is { } goal) goal.Enabled = false;
        if (Backgr != null) Transform.SetParent(Backgr.Transform, keepWorld: true);
        Screen.Show(LevelScreenState.Leaving);

        var targetPos = new Vector3(0, 10, 0);
        var targetRot = Euler.ToQuaternion(0, 90, 0);
        while (!Motion.FlyTowards(Transform, targetPos, targetRot, 8f * DeltaTime, 80f * DeltaTime))
            yield return Wait.NextFrame;

        Screen.Show(LevelScreenState.Menu);
        KillAll(Pli);
        var check = GetComponent<PaletteCheck>();
        if (check != null) check.Enabled = false;
        KillAll(Pal);
        KillAll(Bo);
        KillAll(Stel);
        KillAll(Ene);
        DiscardCarriedBox();
        if (Player != null) Player.Transform.Position = new Vector3(100, 100, 100);
    }

    private static void KillAll(GameObject? parent)
    {
        if (parent == null) return;
        foreach (var c in parent.Transform.Children.ToList())
            Bye.Remove(c.GameObject);
    }

    /// <summary>
    /// Removes the carried box, and a box whose grab or release was cut short by a stop and which still
    /// hangs on the fork or the drop point; afterwards the forklift carries nothing.
    /// </summary>
    public void DiscardCarriedBox()
    {
        var boxes = new List<GameObject>();
        if (Scene.FindWithTag(SceneTags.CarriedBox) is { } carried) boxes.Add(carried);
        foreach (var holder in new[] { ForkObj, Floor })
            if (holder != null)
                boxes.AddRange(holder.Transform.Children.Select(c => c.GameObject).Where(o => o.Tag is SceneTags.Box or SceneTags.CarriedBox && !boxes.Contains(o)));
        if (boxes.Count == 0) return;
        foreach (var box in boxes) Bye.Remove(box);
        HaveBox = false;
        FrontPoint = FFrontPoint;
    }

    protected override void ApplicationPause(bool paused)
    {
        if (!paused) return;
        SaveProgress();
    }

    protected override void ApplicationQuit() => SaveProgress();

    private void SaveProgress()
    {
        Session.Progress.SaveCode();
        Session.Progress.SaveStars();
        WriteCloudCopy();
    }
}
