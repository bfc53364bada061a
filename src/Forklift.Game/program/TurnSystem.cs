namespace Forklift.Game.Program;

/// <summary>One turn of every enemy, after each action of the forklift.</summary>
public sealed class TurnSystem : Behaviour
{
    /// <summary>The container whose children are the level's enemies.</summary>
    public GameObject? Enemies;

    public IEnumerator<Wait> TurnSys()
    {
        int speed = GetComponent<CodeInter>()?.Speed ?? 1;
        var enemies = Enemies?.Transform.Children.Select(c => c.GameObject.GetComponent<EnemySystem>()).ToList() ?? [];
        if (enemies.Count > 0)
        {
            foreach (var e in enemies)
                if (e != null && !e.GameObject.IsRemoved) StartSequence(e.Turn(speed));
            yield return Wait.Seconds(1.5f / speed);
        }
        else
        {
            yield return Wait.NextFrame;
        }
    }
}
