using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>The forklift's sensors, as the run's conditions and the actions read them.</summary>
public sealed partial class CodeInter
{
    // The three digits of a condition: where to look, whether the kind is there or not, and the kind.
    public const int Ahead = Sensors.Ahead, Behind = Sensors.Behind, ToTheLeft = Sensors.ToTheLeft, ToTheRight = Sensors.ToTheRight;
    public const int There = Sensors.There, NotThere = Sensors.NotThere;
    public const int ObstacleKind = Sensors.ObstacleKind, BoxKind = Sensors.BoxKind, PalletKind = Sensors.PalletKind;

    /// <summary>The forklift's sensor for a direction of <see cref="Sensors"/>; the one right ahead while carrying too.</summary>
    private DirectionPoint? SensorOf(int direction) => direction switch
    {
        Ahead => Sensor(FrontPoint),
        Behind => Sensor(BackPoint),
        ToTheLeft => Sensor(LeftPoint),
        ToTheRight => Sensor(RightPoint),
        Sensors.Near => Sensor(FFrontPoint),
        _ => null,
    };

    /// <summary>Tests a condition against the sensors: direction 0 ahead, 1 behind, 2 left, 3 right; flag 0 is, 1 is not; kind 0 obstacle, 1 box, 2 pallet.</summary>
    public bool RunACheck(int Direction, int Flag, int CellType) =>
        Direction is >= Ahead and <= ToTheRight && SensorOf(Direction) is { } sensor && Sensors.Holds(sensor.Status, Flag, CellType);
}
