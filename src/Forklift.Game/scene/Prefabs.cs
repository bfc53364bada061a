/*
 * Builds the objects of a level in code, from primitive shapes, colliders and behaviours. Register
 * gives Templates one builder per path; the boss shelves, boxes and pallets go through the same
 * private methods as the plain ones, with other colours and model keys. Forklift is not in that
 * table: callers build it directly. Shapes and colliders are set separately, so reshaping a model
 * does not change what sensors meet. Behaviours that need a child or a collider receive it on
 * construction, so that part has to be created first.
 */
using Forklift.Engine.Audio;
using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The object templates of a level. Every model stands on its origin (y = 0 is the floor); a cell is one
/// unit, and every volume stays inside its own cells (0.8 of a cell) so that sensors over a neighbouring
/// cell see exactly that cell.
/// </summary>
public static class Prefabs
{
    /// <summary>
    /// The margin is what separates neighbours: a sensor one cell ahead spans 0.6 to 1.4, while a
    /// 0.7 body at the origin ends at 0.35 and one two cells away starts at 1.65.
    /// </summary>
    public const float Cell = 0.8f;
    /// <summary>
    /// Just above the slats that Pallet builds, whose top is at 0.09 + 0.05 / 2 = 0.115. Nothing
    /// ties the two together, so a change to the slats needs a look at this value.
    /// </summary>
    public const float PalletHeight = 0.12f;

    /// <summary>Where a grabbed box is carried, relative to the forklift: the cell ahead, lifted.</summary>
    public static readonly Vector3 ForkOffset = new(0.95f, 0.3f, 0.02f);

    /// <summary>Where a released box is set down, relative to the forklift: the floor of the cell ahead.</summary>
    public static readonly Vector3 DropOffset = new(1f, 0f, 0f);

    /// <summary>
    /// Registers builders, not finished objects. The enemy's lambda captures the session, so its
    /// robots report to the session passed here.
    /// </summary>
    public static void Register(Templates t, GameSession session)
    {
        t.Register(TemplatePaths.Tile, Tile);
        // The number in the path is a variant, not a length: 1 is the three-cell shelf and 2 the
        // four-cell one.
        t.Register(TemplatePaths.Shelf(1, boss: false), s => Shelf(s, 3, Look.Blue, Look.SkyBlue, "", ModelKeys.Shelf3));
        t.Register(TemplatePaths.Shelf(2, boss: false), s => Shelf(s, 4, Look.Blue, Look.SkyBlue, "", ModelKeys.Shelf4));
        // The boss hall's shelves: purple and steel, never the robots' vermillion.
        t.Register(TemplatePaths.Shelf(1, boss: true), s => Shelf(s, 3, Look.Steel, Look.ReddishPurple.Scale(0.7f), BossSuffix, ModelKeys.BossShelf3));
        t.Register(TemplatePaths.Shelf(2, boss: true), s => Shelf(s, 4, Look.Steel, Look.ReddishPurple.Scale(0.7f), BossSuffix, ModelKeys.BossShelf4));
        t.Register(TemplatePaths.BoxOf(boss: false), s => Crate(s, Look.Orange, Look.WoodDark, ModelKeys.Box));
        t.Register(TemplatePaths.BoxOf(boss: true), s => Crate(s, Look.ReddishPurple, Look.Yellow, ModelKeys.BossBox));
        t.Register(TemplatePaths.PalletOf(boss: false), s => Pallet(s, Look.Wood, Look.BluishGreen, "", ModelKeys.Pallet));
        t.Register(TemplatePaths.PalletOf(boss: true), s => Pallet(s, Look.WoodDark, Look.ReddishPurple, BossSuffix, ModelKeys.BossPallet));
        t.Register(TemplatePaths.Enemy, s => Enemy(s, session));
    }

    /// <summary>
    /// The slab's centre lies half its thickness below zero, which puts its top exactly on the
    /// floor plane y = 0. The tile gets no collider here.
    /// </summary>
    private static GameObject Tile(Scene s)
    {
        var o = s.Create("neontile");
        o.AddComponent<Bye>();
        var m = o.AddComponent(new Model { Template = ModelKeys.Tile });
        m.Add(Shape.Box, new Vector3(0, -0.06f, 0), new Vector3(0.98f, 0.12f, 0.98f), Look.SlateLight);
        var edge = Look.SkyBlue.Scale(0.75f);
        // The strips end at 0.47 + 0.0125 = 0.4825, inside the slab's edge at 0.49, and rise 0.007
        // above the floor so that they are not buried in its surface.
        const float e = 0.47f, th = 0.025f;
        m.Add(Shape.Box, new Vector3(e, 0.002f, 0), new Vector3(th, 0.01f, 0.96f), edge, glow: true);
        m.Add(Shape.Box, new Vector3(-e, 0.002f, 0), new Vector3(th, 0.01f, 0.96f), edge, glow: true);
        m.Add(Shape.Box, new Vector3(0, 0.002f, e), new Vector3(0.96f, 0.01f, th), edge, glow: true);
        m.Add(Shape.Box, new Vector3(0, 0.002f, -e), new Vector3(0.96f, 0.01f, th), edge, glow: true);
        return o;
    }

    /// <summary>Boss variants carry it after the template's name; a shelf's 8th character still gives its length to the level writer.</summary>
    public const string BossSuffix = TemplatePaths.BossSuffix;

    private static GameObject Shelf(Scene s, int length, Color4 frame, Color4 board, string suffix, string look)
    {
        // The level writer reads the length from the eighth character, so the seven letters before
        // the digit must stay seven and a suffix may only follow. A length other than 3 takes the
        // four-cell name.
        var o = s.Create((length == 3 ? "Stelage3Square" : "Stelage4Square") + suffix);
        o.Tag = SceneTags.Wall;
        o.AddComponent<Bye>();
        // The ends stop 0.1 short of the outer cell borders: a three-cell shelf is 2.8 long, from
        // -1.4 to 1.4.
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.6f, 0), Size = new Vector3(length - 0.2f, 1.2f, Cell) });
        var m = o.AddComponent(new Model { Template = look });
        float half = length / 2f - 0.08f;
        const float h = 1.5f;
        // Posts stand at both ends and between the cells, length + 1 pairs in all: for 3 cells at
        // -1.42, -0.47, 0.47 and 1.42. The small tolerance keeps rounding in the repeated addition
        // from dropping the last pair.
        for (float x = -half; x <= half + 1e-3f; x += (2 * half) / length)
        {
            m.Add(Shape.Box, new Vector3(x, h / 2, 0.36f), new Vector3(0.08f, h, 0.08f), frame);
            m.Add(Shape.Box, new Vector3(x, h / 2, -0.36f), new Vector3(0.08f, h, 0.08f), frame);
        }
        foreach (float y in new[] { 0.12f, 0.6f, 1.05f, 1.46f })
            m.Add(Shape.Box, new Vector3(0, y, 0), new Vector3(2 * half + 0.08f, 0.06f, 0.8f), board);
        // goods on the shelves, so that a shelf reads as storage at a glance
        for (int i = 0; i < length; i++)
        {
            // The middle between two pairs of posts: -0.95, 0 and 0.95 for three cells. The
            // heights below rest the goods on the boards, as 0.33 - 0.18 = 0.15 is the top of the
            // lowest one.
            float x = -half + (i + 0.5f) * (2 * half / length);
            m.Add(Shape.Box, new Vector3(x, 0.33f, 0), new Vector3(0.42f, 0.36f, 0.5f), Look.Orange.Scale(0.8f));
            m.Add(Shape.Box, new Vector3(x + 0.05f, 0.8f, 0.05f), new Vector3(0.36f, 0.34f, 0.44f), Look.Yellow.Scale(0.75f));
        }
        o.AddComponent(new ShelfLength { Cells = length });
        return o;
    }

    /// <summary>
    /// Plain and boss crates share one name and tag and differ only in colours and model key.
    /// </summary>
    private static GameObject Crate(Scene s, Color4 body, Color4 tape, string look)
    {
        var o = s.Create("XBox");
        o.Tag = SceneTags.Box;
        o.AddComponent<Bye>();
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.3f, 0), Size = new Vector3(0.6f) });
        o.AddComponent<PalletSeat>();
        var m = o.AddComponent(new Model { Template = look });
        m.Add(Shape.Box, new Vector3(0, 0.3f, 0), new Vector3(0.6f), body);
        // Both bands are 0.02 larger than the body where they wrap it, so they stand 0.01 proud
        // instead of sharing its faces.
        m.Add(Shape.Box, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.12f, 0.62f), tape);
        m.Add(Shape.Box, new Vector3(0, 0.3f, 0), new Vector3(0.12f, 0.62f, 0.62f), tape);
        return o;
    }

    private static GameObject Pallet(Scene s, Color4 wood, Color4 mark, string suffix, string look)
    {
        var o = s.Create("Palett" + suffix);
        o.Tag = SceneTags.Pallet;
        o.AddComponent<Bye>();
        // The body is what the forklift's sensors see; it is switched off while a box stands here.
        var body = o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.1f, 0), Size = new Vector3(Cell, 0.3f, Cell) });
        // The pallet's own volume, always on, for the occupancy of the goal check.
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.35f, 0), Size = new Vector3(0.7f, 0.6f, 0.7f), IsTrigger = true });
        // The pallet has two box colliders, so the solid one is handed over explicitly; passing
        // the trigger would switch off the volume the goal check relies on.
        o.AddComponent(new OnPalette { BoxCollider = body });
        var m = o.AddComponent(new Model { Template = look });
        foreach (float z in new[] { -0.33f, 0f, 0.33f })
            m.Add(Shape.Box, new Vector3(0, 0.03f, z), new Vector3(0.86f, 0.06f, 0.14f), wood.Scale(0.8f));
        foreach (float x in new[] { -0.3f, -0.1f, 0.1f, 0.3f })
            m.Add(Shape.Box, new Vector3(x, 0.09f, 0), new Vector3(0.16f, 0.05f, 0.86f), wood);
        const float e = 0.455f;
        m.Add(Shape.Box, new Vector3(e, 0.005f, 0), new Vector3(0.04f, 0.012f, 0.95f), mark, glow: true);
        m.Add(Shape.Box, new Vector3(-e, 0.005f, 0), new Vector3(0.04f, 0.012f, 0.95f), mark, glow: true);
        m.Add(Shape.Box, new Vector3(0, 0.005f, e), new Vector3(0.95f, 0.012f, 0.04f), mark, glow: true);
        m.Add(Shape.Box, new Vector3(0, 0.005f, -e), new Vector3(0.95f, 0.012f, 0.04f), mark, glow: true);

        // Shown while a released box stands here: a bright frame round the cell and a faint glow up the box.
        var ring = s.Create("Delivered", o.Transform);
        var rm = ring.AddComponent<Model>();
        // Each bar is 2 × 0.49 + 0.07 = 1.05 long, so the four overlap at the corners and close
        // the frame. Its outer edge, at 0.525, reaches slightly past the cell, which is harmless
        // to sensors because the ring has no collider.
        const float r = 0.49f, w = 0.07f;
        rm.Add(Shape.Box, new Vector3(r, 0.02f, 0), new Vector3(w, 0.03f, 2 * r + w), Look.Yellow, glow: true);
        rm.Add(Shape.Box, new Vector3(-r, 0.02f, 0), new Vector3(w, 0.03f, 2 * r + w), Look.Yellow, glow: true);
        rm.Add(Shape.Box, new Vector3(0, 0.02f, r), new Vector3(2 * r + w, 0.03f, w), Look.Yellow, glow: true);
        rm.Add(Shape.Box, new Vector3(0, 0.02f, -r), new Vector3(2 * r + w, 0.03f, w), Look.Yellow, glow: true);
        rm.Add(Shape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.92f, 0.9f, 0.92f), Look.Yellow.WithAlpha(0.16f), glow: true);
        // A new pallet starts undelivered; DeliveredMark holds the reference to the ring.
        ring.SetActive(false);
        o.AddComponent(new DeliveredMark { Ring = ring });
        o.AddComponent<DeliverySparkles>();
        return o;
    }

    private static GameObject Enemy(Scene s, GameSession session)
    {
        var o = s.Create(SceneNames.Enemy);
        o.AddComponent<Bye>();
        // A trigger, unlike the forklift's solid body.
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(0.7f, 0.8f, 0.7f), IsTrigger = true });
        o.AddComponent<AudioSource>(); // its clip comes from the sound controller at the first contact
        o.AddComponent<EasedPose>();
        o.AddComponent<WheelTravel>();
        var m = o.AddComponent(new Model { Template = ModelKeys.Robot });
        m.Add(Shape.Cylinder, new Vector3(0, 0, 0), new Vector3(0.66f, 0.5f, 0.66f), Look.Vermillion);
        m.Add(Shape.Sphere, new Vector3(0, 0.5f, 0), new Vector3(0.66f), Look.Vermillion);
        // the face looks along +x: the cell the enemy walks into
        m.Add(Shape.Sphere, new Vector3(0.26f, 0.6f, 0.13f), new Vector3(0.2f), Look.Paper);
        m.Add(Shape.Sphere, new Vector3(0.26f, 0.6f, -0.13f), new Vector3(0.2f), Look.Paper);
        // The pupils sit 0.08 further forward than the whites, or the larger spheres would swallow
        // them.
        m.Add(Shape.Sphere, new Vector3(0.34f, 0.6f, 0.13f), new Vector3(0.09f), Look.Ink);
        m.Add(Shape.Sphere, new Vector3(0.34f, 0.6f, -0.13f), new Vector3(0.09f), Look.Ink);
        m.Add(Shape.Box, new Vector3(0.3f, 0.36f, 0), new Vector3(0.08f, 0.05f, 0.3f), Look.Ink);

        var sensor = s.Create("EnemySensor", o.Transform);
        // The enemy tag is set on the sensor in the cell ahead, not on the robot's body, so a tag
        // check meets it one cell in front.
        sensor.Tag = SceneTags.Enemy;
        // Local to the robot, so the sensor turns with it and stays over the cell it faces.
        sensor.Transform.LocalPosition = new Vector3(1, 0, 0);
        sensor.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(Cell), IsTrigger = true });
        sensor.AddComponent<DirectionPoint>();
        o.AddComponent(new EnemySystem { FrontPoint = sensor, Session = session });
        o.AddComponent<RobotGaze>();
        return o;
    }

    /// <summary>The forklift: body, fork, drop point and the five sensors, facing +x.</summary>
    public static GameObject Forklift(Scene s)
    {
        var o = s.Create(SceneNames.Player);
        o.Tag = SceneTags.Player;
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(0.7f, 0.8f, 0.7f) });
        o.AddComponent<EasedPose>();
        o.AddComponent<WheelTravel>();
        o.AddComponent<RefusedBump>();
        var m = o.AddComponent(new Model { Template = ModelKeys.Forklift });
        m.Add(Shape.Box, new Vector3(-0.08f, 0.22f, 0), new Vector3(0.6f, 0.26f, 0.56f), Look.Yellow);
        m.Add(Shape.Box, new Vector3(-0.3f, 0.3f, 0), new Vector3(0.18f, 0.34f, 0.54f), Look.Steel);
        m.Add(Shape.Box, new Vector3(-0.12f, 0.52f, 0), new Vector3(0.34f, 0.06f, 0.5f), Look.Yellow);
        foreach (float z in new[] { 0.22f, -0.22f })
        {
            m.Add(Shape.Box, new Vector3(0.02f, 0.68f, z), new Vector3(0.04f, 0.36f, 0.04f), Look.Ink);
            m.Add(Shape.Box, new Vector3(-0.26f, 0.68f, z), new Vector3(0.04f, 0.36f, 0.04f), Look.Ink);
        }
        m.Add(Shape.Box, new Vector3(-0.12f, 0.87f, 0), new Vector3(0.36f, 0.04f, 0.5f), Look.Yellow.Scale(0.85f));
        m.Add(Shape.Box, new Vector3(-0.14f, 0.42f, 0), new Vector3(0.14f, 0.14f, 0.14f), Look.Ink);
        foreach (float z in new[] { 0.15f, -0.15f })
            m.Add(Shape.Box, new Vector3(0.28f, 0.6f, z), new Vector3(0.05f, 1.1f, 0.05f), Look.Steel);
        m.Add(Shape.Box, new Vector3(0.28f, 1.12f, 0), new Vector3(0.06f, 0.05f, 0.36f), Look.Steel);
        // Lays the cylinders on their side with the axle along z, across the direction of travel.
        // The sign term below moves each wheel 0.05 towards the middle, from ±0.3 to ±0.25.
        var wheel = Euler.ToQuaternion(90, 0, 0);
        foreach (var (x, z) in new[] { (0.14f, 0.3f), (0.14f, -0.3f), (-0.26f, 0.3f), (-0.26f, -0.3f) })
            m.Add(Shape.Cylinder, new Vector3(x, 0.1f, z - MathF.Sign(z) * 0.05f), new Vector3(0.2f, 0.1f, 0.2f), Look.Rubber, wheel);

        var fork = s.Create(SceneNames.Fork, o.Transform);
        // The fork's origin is where a carried box stands, so its parts reach back from it with
        // negative x. They also subtract 0.02 from z to cancel the same amount in ForkOffset,
        // which keeps the prongs centred on the machine.
        fork.Transform.LocalPosition = ForkOffset;
        o.AddComponent(new ForkLift { Fork = fork });
        var fm = fork.AddComponent(new Model { Template = ModelKeys.Fork });
        foreach (float z in new[] { 0.14f, -0.14f })
            fm.Add(Shape.Box, new Vector3(-0.3f, -0.02f, z - 0.02f), new Vector3(0.62f, 0.035f, 0.07f), Look.Steel.Scale(1.2f));
        fm.Add(Shape.Box, new Vector3(-0.64f, 0.12f, -0.02f), new Vector3(0.04f, 0.3f, 0.36f), Look.Steel.Scale(1.2f));

        // An empty marker without model or collider; only its position counts.
        var drop = s.Create(SceneNames.DropSpot, o.Transform);
        drop.Transform.LocalPosition = DropOffset;

        // The offsets are whole cells with +x ahead, +z left and -z right. The second front sensor
        // looks two cells ahead, spanning 1.6 to 2.4, and so does not overlap the first.
        Sensor(s, o, SceneNames.FirstFrontSensor, new Vector3(1, 0, 0));
        Sensor(s, o, SceneNames.SecondFrontSensor, new Vector3(2, 0, 0));
        Sensor(s, o, SceneNames.BackSensor, new Vector3(-1, 0, 0));
        Sensor(s, o, SceneNames.LeftSensor, new Vector3(0, 0, 1));
        Sensor(s, o, SceneNames.RightSensor, new Vector3(0, 0, -1));
        return o;
    }

    /// <summary>
    /// No reference is kept or returned, so the name and the parent are what identify a sensor
    /// afterwards.
    /// </summary>
    private static void Sensor(Scene s, GameObject carrier, string name, Vector3 local)
    {
        var o = s.Create(name, carrier.Transform);
        o.Transform.LocalPosition = local;
        // Raised by half its height, the cube stands on the floor and covers 0 to 0.8. As a
        // trigger it detects without blocking.
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(Cell), IsTrigger = true });
        o.AddComponent<DirectionPoint>();
    }
}
