using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>
/// A sensor over one neighbouring cell: turns the overlap reports of its trigger volume into a status,
/// 0 nothing, 1 wall, 2 box, 3 pallet. The status follows the last report. A sensor on an object tagged
/// "Enemy" belongs to an enemy; any other is one of the forklift's and also remembers the box and pallet it sees.
/// </summary>
public sealed class DirectionPoint : Behaviour
{
    public const int Nothing = Sensors.Nothing, Wall = Sensors.Wall, BoxSeen = Sensors.Box, PalletSeen = Sensors.Pallet;

    public int Status;
    public GameObject? BoxObj;
    public GameObject? PalObj;
    /// <summary>The interpreter of the forklift that carries this sensor; the scene's builder sets it.</summary>
    public CodeInter? code;

    public bool IsForkliftSensor => GameObject.Tag != SceneTags.Enemy;

    private bool Carrying => code != null && code.HaveBox;

    protected override void OverlapContinue(GameObject other)
    {
        switch (other.Tag)
        {
            case SceneTags.Wall:
                Status = Wall;
                break;
            case SceneTags.Box:
                Status = BoxSeen;
                if (IsForkliftSensor && !Carrying) BoxObj = other;
                break;
            case SceneTags.Pallet:
                Status = PalletSeen;
                if (IsForkliftSensor) PalObj = other;
                break;
            case SceneTags.CarriedBox:
                Status = Nothing;
                break;
        }
    }

    protected override void OverlapEnd(GameObject other)
    {
        Status = Nothing;
        if (!IsForkliftSensor) return;
        if (other.Tag == SceneTags.Box && !Carrying) BoxObj = null;
        else if (other.Tag == SceneTags.Pallet) PalObj = null;
    }
}
