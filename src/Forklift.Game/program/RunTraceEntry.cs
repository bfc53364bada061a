namespace Forklift.Game.Program;

/// <summary>
/// One executed block of a run: <see cref="Step"/> is the step count after it, <see cref="At"/> its index in the
/// program text, <see cref="Cond"/> the result of an opener's check (null for an action), and the forklift's
/// cell and heading once the block has done what the rules let it do.
/// </summary>
public sealed record RunTraceEntry(int Step, int At, char Symbol, bool Refused, bool? Cond, double X, double Z, int Heading);
