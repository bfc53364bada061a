using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Presentation;

/// <summary>
/// A puff of sparkles from a pallet when a box is set down on it during a run: small glowing bits that
/// burst up from the box's top, fall back and fade within <see cref="Seconds"/>. The bits are made on the
/// first puff and kept, hidden, for the next one.
/// </summary>
[ShownOnly]
public sealed class DeliverySparkles : Behaviour
{
    public const int Count = 16;
    public const float Seconds = 0.8f;
    private const float Gravity = 5f;
    private const float Size = 0.08f;

    private static readonly Color4[] Colours = [Look.Yellow, Look.Paper, Look.BluishGreen, Look.SkyBlue];

    private readonly List<(GameObject Bit, Vector3 Velocity)> bits = new();
    private int lastStatus = -1;
    private float age = float.PositiveInfinity;
    private CodeInter? code;

    /// <summary>True while a puff is in the air.</summary>
    public bool Puffing => age < Seconds;

    /// <summary>How many sparkles are shown now.</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var (b, _) in bits) if (b.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Step()
    {
        int status = GetComponent<OnPalette>()?.Status ?? OnPalette.Free;
        // Only a box brought here in a run: a level built with a box already in place does not sparkle.
        if (status == OnPalette.Occupied && lastStatus == OnPalette.Free && Running()) Puff();
        lastStatus = status;
        if (age >= Seconds) return;
        age += DeltaTime;
        bool done = age >= Seconds;
        float fade = Math.Clamp(1 - (age - Seconds * 0.5f) / (Seconds * 0.5f), 0, 1);
        for (int i = 0; i < bits.Count; i++)
        {
            var (bit, v) = bits[i];
            if (done)
            {
                bit.SetActive(false);
                continue;
            }
            v.Y -= Gravity * DeltaTime;
            bit.Transform.LocalPosition += v * DeltaTime;
            bit.Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 6 * DeltaTime) * bit.Transform.LocalRotation);
            bits[i] = (bit, v);
            if (bit.GetComponent<Model>() is { } m) m.Opacity = fade;
        }
    }

    private bool Running()
    {
        code ??= Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<CodeInter>();
        return code is { IsRunning: true };
    }

    /// <summary>Sends the sparkles up from the top of the box on this pallet.</summary>
    public void Puff()
    {
        if (bits.Count == 0)
            for (int i = 0; i < Count; i++)
            {
                var bit = Scene.Create("Sparkle", Transform);
                bit.AddComponent<Model>().Add(Shape.Box, Vector3.Zero, new Vector3(Size), Colours[i % Colours.Length], Quaternion.CreateFromYawPitchRoll(0.6f, 0.6f, 0), glow: true);
                bits.Add((bit, Vector3.Zero));
            }
        for (int i = 0; i < bits.Count; i++)
        {
            // Spread evenly round the box by the golden angle, each at its own height and speed.
            float a = i * 2.3999632f, up = 2.2f + 0.9f * ((i * 7) % 5) / 4f, out_ = 0.9f + 0.5f * ((i * 3) % 4) / 3f;
            var v = new Vector3(MathF.Cos(a) * out_, up, MathF.Sin(a) * out_);
            var bit = bits[i].Bit;
            bit.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.2f, Prefabs.PalletHeight + 0.6f, MathF.Sin(a) * 0.2f);
            bit.SetActive(true);
            if (bit.GetComponent<Model>() is { } m) m.Opacity = 1;
            bits[i] = (bit, v);
        }
        age = 0;
    }
}
