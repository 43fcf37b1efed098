/*
 * Builds two demonstration worlds in code and offers them to the engine's scene registry by name.
 * Register hands over one builder per name, and a builder fills the World it is given with
 * entities and their components. Both builders start with the same helpers for sky, light and two
 * cameras, then place their own objects. Layers tie the picture together: Ui puts an entity on the
 * UI layer, which the UI camera draws and the main camera skips.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Scenes that show the renderer at work: "RenderCheck" (lit spheres of three colours, a label,
/// a disc and an arc over a gradient sky; the window test reads its pixels) and "BenchTower"
/// (a turning tower of 975 lit spheres in three colours, drawn as fast as the window allows).
/// </summary>
public static class RenderCheckScenes
{
    public const string RenderCheck = "RenderCheck";
    public const string BenchTower = "BenchTower";

    /// <summary>The three sphere colours of both scenes: red, green and blue, each clearly dominant.</summary>
    public static readonly Color[] Palette =
    [
        new(0.92f, 0.16f, 0.14f),
        new(0.16f, 0.8f, 0.22f),
        new(0.16f, 0.34f, 0.95f),
    ];

    public static void Register(World world)
    {
        world.Scenes.Register(RenderCheck, BuildRenderCheck);
        world.Scenes.Register(BenchTower, BuildBenchTower);
    }

    /// <summary>
    /// Keeps the order of Palette, because the builders choose by index: 0 is red, 1 green, 2 blue.
    /// </summary>
    private static Material[] Materials() =>
    [
        new(Palette[0], "Red"),
        new(Palette[1], "Green"),
        new(Palette[2], "Blue"),
    ];

    private static void AddLightAndSky(World world, Sky sky)
    {
        RenderSettings.For(world).Sky = sky;
        var light = world.CreateEntity("Sun");
        light.Transform.Rotation = Orientation.Euler(50f, 30f, 0f);
        light.AddComponent<Light>();
    }

    private static Camera AddMainCamera(World world, Vector3 position, Vector3 target, float fov)
    {
        var e = world.CreateEntity("Main Camera");
        e.Tag = Camera.MainTag;
        e.Transform.Position = position;
        // LookAt aims from where the entity stands, so the position has to be set first.
        e.Transform.LookAt(target);
        return e.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fov;
            // Clears only the UI bit of the mask. Without this, labels and buttons would also show
            // up in the perspective view.
            c.CullingMask = ~(1 << Layers.UI);
        });
    }

    private static Camera AddUICamera(World world)
    {
        var e = world.CreateEntity("UI Camera");
        e.Tag = Camera.UITag;
        // The camera is left unrotated and looks along +z, so among UI entities a smaller z is
        // nearer the viewer.
        e.Transform.Position = new Vector3(0f, 0f, -10f);
        return e.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 10f;
            c.Depth = 1f;
            // Clearing depth alone keeps the colours already drawn beneath the UI, while scene
            // geometry can no longer hide it.
            c.ClearFlags = CameraClearFlags.Depth;
            c.CullingMask = 1 << Layers.UI;
        });
    }

    private static Entity Ui(World world, string name, Vector3 position)
    {
        var e = world.CreateEntity(name);
        e.Layer = Layers.UI;
        e.Transform.Position = position;
        return e;
    }

    private static void BuildRenderCheck(World world)
    {
        AddLightAndSky(world, Sky.Gradient(new Color(0.36f, 0.55f, 0.86f), new Color(0.93f, 0.84f, 0.72f)));
        AddMainCamera(world, new Vector3(0f, 3f, -14f), new Vector3(0f, 0.8f, 0f), 45f);
        AddUICamera(world);

        var mats = Materials();
        var ground = world.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, -0.6f, 0f);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Plane; r.Material = new Material(new Color(0.82f, 0.8f, 0.76f), "Ground"); });
        for (var i = 0; i < 3; i++)
        {
            var orb = world.CreateEntity($"Orb {i}");
            // Centres fall at x = -2.4, 0 and 2.4. With a diameter of 2 that leaves gaps of 0.4,
            // so the three colours stay apart on screen.
            orb.Transform.Position = new Vector3((i - 1) * 2.4f, 0.6f, 0f);
            orb.Transform.LocalScale = new Vector3(2f);
            // A local per pass, since a lambda capturing i would see its later values if it ran
            // after the loop had moved on.
            var m = mats[i];
            orb.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = m; });
        }
        var cube = world.CreateEntity("Cube");
        cube.Transform.Position = new Vector3(-2.6f, -0.1f, 3f);
        cube.Transform.Rotation = Orientation.Yaw(30f);
        cube.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = mats[2]; });
        var column = world.CreateEntity("Column");
        column.Transform.Position = new Vector3(2.8f, 0.4f, 3f);
        column.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = mats[0]; });
        for (var i = 0; i < 8; i++)
        {
            var dot = world.CreateEntity($"Arc dot {i}");
            // Dividing by 7 rather than 8 puts dots on both ends: t runs from 0 to 1 and x from -3
            // to 3. Dots 0 to 3 (t up to 0.43) are opaque, dots 4 to 7 (t from 0.57) have alpha
            // 0.4.
            var t = i / 7f;
            dot.Transform.Position = new Vector3(-3f + 6f * t, 2.2f + 1.2f * MathF.Sin(t * MathF.PI), -1.5f);
            dot.AddComponent<SphereMarker>(s => { s.Radius = 0.12f; s.Color = new Color(0.95f, 0.95f, 0.95f, t < 0.5f ? 1f : 0.4f); });
        }

        // Offset 0.12 right and down, and 0.1 deeper than the title so that it lies behind. Text
        // and font size must match the title's.
        var shadow = Ui(world, "Title shadow", new Vector3(0.12f, 6.88f, 0.1f));
        shadow.AddComponent<TextLabel>(l => { l.Text = "Orbfall"; l.FontSize = 2.4f; l.Color = new Color(0f, 0f, 0f, 0.45f); });
        var title = Ui(world, "Title", new Vector3(0f, 7f, 0f));
        title.AddComponent<TextLabel>(l => { l.Text = "Orbfall"; l.FontSize = 2.4f; l.Color = Color.White; });
        var accents = Ui(world, "Accents", new Vector3(0f, 5.2f, 0f));
        accents.AddComponent<TextLabel>(l => { l.Text = "Niveau réussi · Größe · ¡Olé!"; l.FontSize = 0.7f; l.Color = new Color(0.1f, 0.12f, 0.2f); });

        var disc = Ui(world, "Goal disc", new Vector3(-3.2f, -7f, 0f));
        disc.AddComponent<Disc>(d => { d.Radius = 1.1f; d.Color = new Color(1f, 0.8f, 0.15f); });
        // Shares the disc's centre and z, hence the sorting order of 1. Even if its whole width
        // lay inside the radius, the inner edge would be 1.15, clear of the disc's 1.1. It sweeps
        // 240 degrees.
        var arc = Ui(world, "Goal arc", new Vector3(-3.2f, -7f, 0f));
        arc.AddComponent<Arc>(a => { a.Radius = 1.45f; a.Width = 0.3f; a.StartAngle = 90f; a.EndAngle = 330f; a.Color = new Color(0.98f, 0.45f, 0.1f); a.SortingOrder = 1; });
        var button = Ui(world, "Button", new Vector3(2.2f, -7f, 0f));
        button.AddComponent<SpriteRenderer>(s => { s.Width = 4.2f; s.Height = 1.6f; s.CornerRadius = 0.5f; s.Color = new Color(0.2f, 0.7f, 0.35f); });
        // Slightly smaller z than the button, which brings the text in front of its face.
        var buttonText = Ui(world, "Button text", new Vector3(2.2f, -7f, -0.1f));
        buttonText.AddComponent<TextLabel>(l => { l.Text = "PLAY"; l.FontSize = 0.8f; l.Color = Color.White; });
        var bar = Ui(world, "Bar", new Vector3(-4.5f, -9f, 0f));
        // The pivot makes the position the bar's left end, so it spans x from -4.5 to 1.5 and a
        // new width moves only the right end.
        bar.AddComponent<RoundedRectangle>(r => { r.Width = 6f; r.Height = 0.5f; r.CornerRadius = 0.25f; r.Pivot = new Vector2(0f, 0.5f); r.Color = new Color(1f, 1f, 1f, 0.85f); });

        var comet = world.CreateEntity("Comet");
        comet.Transform.Position = new Vector3(0f, 3f, 1f);
        comet.AddComponent<CheckOrbit>();
        comet.AddComponent<SphereMarker>(s => { s.Radius = 0.18f; s.Color = new Color(1f, 0.85f, 0.3f); });
        comet.AddComponent<TrailRenderer>(t => { t.Time = 0.6f; t.Width = 0.3f; t.Color = new Color(1f, 0.85f, 0.3f, 0.9f); t.MinVertexDistance = 0.05f; });
        var burst = world.CreateEntity("Burst");
        burst.Transform.Position = new Vector3(0f, 1.4f, -1f);
        burst.AddComponent<ParticleBurst>(p => { p.Count = 40; p.StartColor = new Color(1f, 1f, 1f); p.StartLifetime = 3f; p.Gravity = 1.5f; p.StartSpeed = 2f; p.StartSize = 0.15f; });
    }

    private static void BuildBenchTower(World world)
    {
        // Drawn as fast as the window allows: this scene measures the frame rate.
        world.Time.TargetFrameRate = 0;
        AddLightAndSky(world, Sky.Gradient(new Color(0.3f, 0.5f, 0.85f), new Color(0.9f, 0.9f, 0.95f)));
        AddMainCamera(world, new Vector3(0f, 15f, -34f), new Vector3(0f, 7f, 0f), 60f);
        AddUICamera(world);

        var mats = Materials();
        var tower = world.CreateEntity("Tower");
        tower.AddComponent<TowerSpin>(s => s.DegreesPerSecond = 15f);
        // Neighbours in a ring are about 1.255 apart on both shells, just over the 1.2 diameter.
        // The total is 13 rows × (40 + 35) = 975.
        var shells = new (float Radius, int Count)[] { (8f, 40), (7f, 35) };
        const int rows = 13;
        const float rowHeight = 1.15f;
        const float diameter = 1.2f;
        foreach (var (radius, count) in shells)
        {
            for (var row = 0; row < rows; row++)
            {
                for (var k = 0; k < count; k++)
                {
                    // Odd rows shift by half a step, 4.5 degrees on the outer shell. Directly
                    // stacked spheres would overlap, as rows are only 1.15 apart; the shift makes
                    // the distance about 1.31. The float term also keeps the division from
                    // truncating.
                    var angle = (k + (row % 2) * 0.5f) / count * MathF.Tau;
                    // Parented to the tower, so the position below is local and turning the tower
                    // carries every bubble along.
                    var bubble = world.CreateEntity("Bubble", tower.Transform);
                    bubble.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, 0.6f + row * rowHeight, MathF.Cos(angle) * radius);
                    bubble.Transform.LocalScale = new Vector3(diameter);
                    // Integer division gives runs of five per colour, moving on one colour every
                    // three rows: k = 7, row = 4 gives 1 + 1 = 2, blue. On the 35-wide shell the
                    // last run matches the first, so ten alike meet at the seam.
                    var m = mats[(k / 5 + row / 3) % 3];
                    bubble.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = m; });
                }
            }
        }
        var ground = world.CreateEntity("Ground");
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = new Material(new Color(0.75f, 0.72f, 0.66f), "Ground"); });
        ground.Transform.LocalScale = new Vector3(20f, 0.1f, 20f);
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var fps = Ui(world, "Title", new Vector3(0f, 8.6f, 0f));
        // Fixed text, not a count: it must be edited whenever the shells or rows change.
        fps.AddComponent<TextLabel>(l => { l.Text = "975 bubbles"; l.FontSize = 1.2f; l.Color = Color.White; });
    }
}
