/*
 * Assembles a winter scene in code and leaves a few small scripts to animate it. Build sets the
 * sky, fog and snowfall, makes the ground, machine, lamp, heaps and pines, then adds the particle
 * emitters, the camera and the corner panel. Its order matters: the smoke hangs on a child of the
 * finished machine, and the panel reads the snow strength and the camera's Orbit script, so both
 * must be set up before it. Afterwards Orbit, Sway and PuffEvery run from the scene clock, while
 * the panel's listeners change the snowfall and switch the orbit on or off.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// A snowy field with a machine stand-in, snow heaps, pines and a street light under falling snow,
/// seen by a slowly orbiting camera: every piece of the renderer (lighting, fog, sky, vertex
/// colours, sub-meshes, particles) in one view, the benches' reference scene.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static SceneDefinition Definition => new(Name, Build);

    private static readonly Color s_snow = new(0.93f, 0.95f, 1f);
    private static readonly Color s_orange = new(0.95f, 0.5f, 0.08f);
    private static readonly Color s_yellow = new(0.98f, 0.78f, 0.1f);
    private static readonly Color s_dark = new(0.16f, 0.17f, 0.19f);
    private static readonly Color s_glass = new(0.25f, 0.35f, 0.45f);
    private static readonly Color s_pine = new(0.1f, 0.27f, 0.16f);
    private static readonly Color s_bark = new(0.33f, 0.22f, 0.13f);

    public static void Build(Scene scene)
    {
        var env = scene.Runtime.Rendering;
        env.SkyTopColor = new Color(0.33f, 0.5f, 0.76f);
        env.SkyHorizonColor = new Color(0.84f, 0.88f, 0.93f);
        env.AmbientColor = new Color(0.48f, 0.53f, 0.64f);
        env.AmbientIntensity = 1f;
        env.Fog = FogMode.ExponentialSquared;
        // Fog takes the horizon's colour so distant ground fades into the sky without a visible
        // edge.
        env.FogColor = env.SkyHorizonColor;
        env.FogDensity = 0.011f;
        env.Snowfall = true;
        // The panel's slider takes its starting value from this, so it has to be set before
        // BuildPanel runs.
        env.SnowStrength = 0.6f;

        var light = ModelKit.Sun(scene, 38f, -35f, 0.85f);
        light.Color = new Color(1f, 0.95f, 0.86f);

        BuildGround(scene);
        var machine = BuildMachine(scene, Vector3.Zero);
        BuildStreetLight(scene, new Vector3(-7f, 0f, 5f));

        // One mesh and material for every heap and every tree: built once, drawn many times.
        var heapMesh = MeshBuilder.Sphere(1f, 20, 12);
        var heapSnow = new Material("Heap snow", s_snow);
        var pineMesh = BuildPine();
        var bark = new Material("Bark", s_bark);
        var needles = new Material("Needles", s_pine);
        // A fixed seed gives the same layout on each run. Heaps draw from it before the pines, so
        // one more draw in the first loop would move and resize the pines.
        var random = new GameRandom(2024);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f;
            // Steps of 0.9 radians spread seven heaps over 5.4 of the circle's 6.28, so the last
            // doesn't land on the first. The x reach cycles through 7, 9 and 11 and the z reach
            // alternates between 6 and 9, which breaks up the ring.
            var p = new Vector3(MathF.Cos(a) * (7f + (i % 3 * 2f)), 0f, MathF.Sin(a) * (6f + (i % 2 * 3f)));
            AddSnowHeap(scene, $"Snow heap {i}", p, 1.2f + random.Range(0f, 1.4f), heapMesh, heapSnow);
        }
        for (int i = 0; i < 28; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            // The lower bound of 16 keeps trees out of the middle, where the machine and heaps
            // stand.
            float r = random.Range(16f, 55f);
            AddPine(scene, $"Pine {i}", new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), random.Range(3.5f, 7.5f), pineMesh, bark, needles);
        }

        // The lookup depends on the name BuildMachine gives the turning part; renaming it there
        // makes this fail on null. As a child of that part, the smoke source swings with it.
        var smoke = scene.CreateObject("Exhaust smoke", machine.Transform.Find("Upper")!.SceneObject);
        // Relative to the upper structure: the exhaust pipe is 1 unit tall and centred at y 1.6,
        // so its top is at 2.1 and the smoke starts just above.
        smoke.Transform.LocalPosition = new Vector3(-0.7f, 2.15f, -1.6f);
        var emitter = new ParticleEmitter { Capacity = 96 };
        emitter.UsePreset(ParticlePreset.Smoke);
        smoke.AddComponent(emitter);

        var puff = scene.CreateObject("Bucket puff");
        // This object has no parent, so the puffs stay at one spot while the bucket swings.
        puff.Transform.LocalPosition = new Vector3(0f, 0.4f, 6.2f);
        var puffEmitter = new ParticleEmitter { Capacity = 128 };
        puffEmitter.UsePreset(ParticlePreset.SnowPuff);
        puff.AddComponent(puffEmitter);
        puff.AddComponent(new PuffEvery { Emitter = puffEmitter, Interval = 2.5f });

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 400f;
        // Six degrees a second makes a full circle in 60 seconds. The eye is at y 5.4, the
        // centre's 2.2 plus the height of 3.2. BuildPanel fetches this component, so it must be
        // added first.
        cameraObject.AddComponent(new Orbit { Center = new Vector3(0f, 2.2f, 1.5f), Radius = 16f, Height = 3.2f, DegreesPerSecond = 6f, StartDegrees = 35f });

        BuildPanel(scene, camera);
    }

    /// <summary>A corner panel: the snowfall slider, a button that pauses the orbit, and a GUI read-out.</summary>
    private static void BuildPanel(Scene scene, Camera camera)
    {
        var canvas = UiBuilder.Canvas(scene, "Showcase UI");
        // Anchored to the top left corner, where y grows upwards, so the negative y offsets below
        // move each element down.
        var topLeft = new Vector2(0f, 1f);
        var panel = UiBuilder.Panel(canvas.SceneObject, "Panel", topLeft, new Vector2(20f, -20f), new Vector2(360f, 196f)).SceneObject;
        var title = UiBuilder.Label(panel, "Title", "<size=30>SnowClear</size>  showcase", topLeft, new Vector2(18f, -12f), new Vector2(330f, 44f), 20);
        title.Bold = true;
        var snowLabel = UiBuilder.Label(panel, "Snow label", "Snowfall", topLeft, new Vector2(18f, -66f), new Vector2(330f, 28f), 18, TextAnchor.MiddleLeft);
        var slider = UiBuilder.Slider(panel, "Snowfall", topLeft, new Vector2(18f, -98f), new Vector2(324f, 28f), 0f, 1f, scene.Runtime.Rendering.SnowStrength);
        var button = UiBuilder.Button(panel, "Orbit", "Stop the camera", topLeft, new Vector2(18f, -138f), new Vector2(324f, 44f), fontSize: 20);
        var orbit = camera.GetComponent<Orbit>()!;
        // The slider writes straight to the rendering settings, so a drag shows at once. The label
        // carries no percentage until the first change calls this listener; 0.6 then reads as 60%.
        slider.OnValueChanged.AddListener(v =>
        {
            scene.Runtime.Rendering.SnowStrength = v;
            snowLabel.Content = $"Snowfall {v * 100f:0}%";
        });
        button.OnClick.AddListener(() =>
        {
            orbit.Enabled = !orbit.Enabled;
            // The caption names what the next click will do, so it is chosen after the flag has
            // been flipped.
            button.GetComponentInChildren<Text>()!.Content = orbit.Enabled ? "Stop the camera" : "Turn the camera";
        });
        panel.AddComponent<FrameReadout>();
    }

    /// <summary>The GUI pass's label: the frame time, bottom left.</summary>
    private sealed class FrameReadout : Script
    {
        private static readonly GuiStyle s_style = new() { FontSize = 16, TextColor = new Color(0.12f, 0.16f, 0.24f) };

        // One string per tenth of a millisecond, made once: the read-out allocates nothing per frame.
        private readonly string?[] _texts = new string?[1000];
        private float _smoothed = 1f / 60f;
        private string _text = "";

        protected override void OnGUI()
        {
            // Each call closes 5% of the gap to the latest frame time, so one slow frame barely
            // moves the figure. Unscaled time keeps it a measure of real frames even if the
            // scene's time scale changes.
            _smoothed = Mathf.Lerp(_smoothed, Time.UnscaledDeltaTime, 0.05f);
            // Once there is a text, it is replaced on every 30th frame, which keeps the digits
            // still long enough to read.
            if (Time.FrameCount % 30 == 0 || _text.Length == 0)
            {
                // Seconds times 10000 gives tenths of a millisecond, cut to a whole number:
                // 0.01667 s becomes 166 and reads as 16.6 ms. The clamp keeps the index inside the
                // array, so frames of 100 ms or more read as 99.9.
                int tenths = Math.Clamp((int)(_smoothed * 10000f), 0, _texts.Length - 1);
                _text = _texts[tenths] ??= $"frame time {tenths / 10f:0.0} ms";
            }
            var size = Gui.ScreenSize;
            Gui.Label(new Rect(20f, size.Y - 34f, 400f, 24f), _text, s_style);
        }
    }

    private static void BuildGround(Scene scene)
    {
        // Gentle drifts: two octaves of noise, flattened near the machine.
        var mesh = MeshBuilder.Plane(240f, 240f, 96, 96, (x, z) =>
        {
            // Distance from the origin, where the machine stands, scales the drifts: none within 6
            // units, half at 13 and full height from 20 outwards. Without it the noise would lift
            // or sink the ground under the tracks.
            float d = MathF.Sqrt((x * x) + (z * z));
            float flat = Mathf.Clamp01((d - 6f) / 14f);
            return (((Noise.Perlin(x * 0.045f, z * 0.045f) - 0.5f) * 3f) + ((Noise.Perlin(x * 0.2f, z * 0.2f) - 0.5f) * 0.5f)) * flat;
        });
        mesh.Name = "Snowfield";
        var colors = new Color32[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            // Slight blue in the hollows, as packed snow looks.
            float h = mesh.Vertices[i].Y;
            // Maps height to a blend: -1 or lower gives the full blue tint, 0 an even mix, and 1
            // or higher pure white.
            float t = Mathf.Clamp01(0.5f + (h * 0.5f));
            colors[i] = Color.Lerp(new Color(0.82f, 0.87f, 0.96f), Color.White, t).ToColor32();
        }
        mesh.Colors = colors;
        var ground = scene.CreateObject("Ground");
        ground.Tag = "Terrain";
        AddMesh(ground, mesh, new Material("Snow", s_snow) { MainTexture = SnowGrain(), MainTextureScale = new Vector2(60f, 60f) });
    }

    /// <summary>A faint grain so the field does not read as one flat colour up close.</summary>
    private static Texture2D SnowGrain()
    {
        var texture = new Texture2D(64, 64, "Snow grain");
        // Seeded apart from the layout, so changing the grain leaves the heaps and pines where
        // they are.
        var random = new GameRandom(99);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Texel noise only, so the tiles repeat without seams.
                byte v = (byte)(228 + random.Range(0, 28));
                // Blue is six steps higher for a cold tone. The cap is needed because the byte
                // cast would wrap: 252 + 6 is 258, which would become 2 instead of 255.
                texture.SetPixel(x, y, new Color32(v, v, (byte)Math.Min(255, v + 6)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Builds a chain of pivots, Upper, Boom, Arm and Bucket, each a child of the one before, so
    /// turning one carries everything after it. Tracks hang on the root and stay still.
    /// </summary>
    private static SceneObject BuildMachine(Scene scene, Vector3 at)
    {
        var machine = scene.CreateObject("Machine");
        machine.Transform.LocalPosition = at;
        var paint = new Material("Machine paint", s_orange);
        var boomPaint = new Material("Boom paint", s_yellow);
        var dark = new Material("Rubber", s_dark);
        var glass = new Material("Glass", s_glass);

        // Tracks and undercarriage.
        var tracks = new MeshBuilder();
        tracks.AddBox(new Vector3(-1.2f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 4.2f));
        tracks.AddBox(new Vector3(1.2f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 4.2f));
        tracks.AddBox(new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 0.4f, 3f));
        AddMesh(Child(scene, machine, "Tracks", Vector3.Zero), tracks.ToMesh("Tracks"), dark);

        // The turning upper structure: body in paint, cab glass as a second sub-mesh.
        var upper = Child(scene, machine, "Upper", new Vector3(0f, 1.1f, 0f));
        upper.AddComponent(new Sway { DegreesPerSecond = 10f, Amplitude = 35f });
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0f, 0.55f, -0.4f), new Vector3(2.6f, 1.1f, 3f));
        body.AddBox(new Vector3(0.65f, 1.55f, 0.45f), new Vector3(1.1f, 1.0f, 1.2f));
        body.AddCylinder(new Vector3(-0.7f, 1.6f, -1.6f), 0.09f, 0.09f, 1f, 10, true);
        // Boxes added from here on go to the second sub-mesh, which the second material, glass,
        // covers. The panes sit just proud of the cab: its front face is at z 1.05 and the front
        // pane spans 1.05 to 1.07.
        body.SubMesh = 1;
        body.AddBox(new Vector3(0.65f, 1.65f, 1.06f), new Vector3(0.95f, 0.7f, 0.02f));
        body.AddBox(new Vector3(1.21f, 1.65f, 0.45f), new Vector3(0.02f, 0.7f, 1.0f));
        AddMesh(upper, body.ToMesh("Upper body"), paint, glass);

        // Boom, arm and bucket with their own pivots.
        var boom = Child(scene, upper, "Boom", new Vector3(-0.3f, 1.0f, 1.0f));
        // Negative pitch lifts the boom. The pitches add up down the chain, all being about x:
        // boom -35, arm -35 + 85 = 50, bucket 50 - 40 = 10 degrees.
        boom.Transform.LocalRotation = Rotations.Euler(-35f, 0f, 0f);
        // Moved forward by half its length, so the beam starts at its pivot and turns about its
        // end, not its middle.
        AddMesh(boom, Shifted(MeshBuilder.Box(0.45f, 0.5f, 3.6f), new Vector3(0f, 0f, 1.8f)), boomPaint);
        // The pivot is 0.1 short of the boom's 3.6 length, so the two beams overlap at the joint.
        var arm = Child(scene, boom, "Arm", new Vector3(0f, 0f, 3.5f));
        arm.Transform.LocalRotation = Rotations.Euler(85f, 0f, 0f);
        AddMesh(arm, Shifted(MeshBuilder.Box(0.35f, 0.4f, 2.6f), new Vector3(0f, 0f, 1.3f)), boomPaint);
        var pin = Child(scene, arm, "Pin", Vector3.Zero);
        // Lays the upright cylinder across the boom, where its 0.6 length shows on both sides of
        // the 0.45 wide beam.
        pin.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        AddMesh(pin, MeshBuilder.Cylinder(0.28f, 0.6f, 16), dark);
        var bucket = Child(scene, arm, "Bucket", new Vector3(0f, 0f, 2.6f));
        bucket.Transform.LocalRotation = Rotations.Euler(-40f, 0f, 0f);
        var shell = new MeshBuilder();
        // Four plates, a floor, an end wall and two sides, leave the remaining faces open.
        shell.AddBox(new Vector3(0f, -0.1f, 0.35f), new Vector3(1.1f, 0.08f, 0.8f));
        shell.AddBox(new Vector3(0f, 0.25f, 0.72f), new Vector3(1.1f, 0.7f, 0.08f));
        shell.AddBox(new Vector3(-0.53f, 0.15f, 0.4f), new Vector3(0.06f, 0.5f, 0.8f));
        shell.AddBox(new Vector3(0.53f, 0.15f, 0.4f), new Vector3(0.06f, 0.5f, 0.8f));
        AddMesh(bucket, shell.ToMesh("Bucket"), dark);
        return machine;
    }

    private static void BuildStreetLight(Scene scene, Vector3 at)
    {
        var post = scene.CreateObject("Street light");
        post.Transform.LocalPosition = at;
        var metal = new Material("Lamp post", new Color(0.3f, 0.32f, 0.35f));
        // No light source is added for the lamp; its glow rests on this colour, with red and green
        // above 1.
        var lamp = new Material("Lamp", new Color(1.6f, 1.45f, 0.9f));
        var b = new MeshBuilder();
        // Cylinders are placed by their centre, so a 5 unit post at y 2.5 stands on the ground.
        b.AddCylinder(new Vector3(0f, 2.5f, 0f), 0.12f, 0.08f, 5f, 12, true);
        b.AddBox(new Vector3(0.6f, 5f, 0f), new Vector3(1.3f, 0.1f, 0.12f));
        b.SubMesh = 1;
        b.AddBox(new Vector3(1.15f, 4.85f, 0f), new Vector3(0.45f, 0.18f, 0.3f));
        AddMesh(post, b.ToMesh("Street light"), metal, lamp);
    }

    private static void AddSnowHeap(Scene scene, string name, Vector3 at, float size, Mesh mesh, Material snow)
    {
        var heap = scene.CreateObject(name);
        heap.Transform.LocalPosition = at;
        // The unit sphere is centred at ground level, so just its upper half shows. A size of 2
        // gives a mound 1 unit high, 4.4 wide and 3.6 deep.
        heap.Transform.LocalScale = new Vector3(size * 1.1f, size * 0.5f, size * 0.9f);
        AddMesh(heap, mesh, snow);
    }

    private static void AddPine(Scene scene, string name, Vector3 at, float height, Mesh mesh, Material bark, Material needles)
    {
        var tree = scene.CreateObject(name);
        tree.Transform.LocalPosition = at;
        // The mesh is modelled for a height of 6, which gives scale 1; 3.5 gives about 0.58 and
        // 7.5 gives 1.25. Equal scaling on the three axes keeps the proportions.
        tree.Transform.LocalScale = new Vector3(height / 6f);
        AddMesh(tree, mesh, bark, needles);
    }

    private static Mesh BuildPine()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.6f, 0f), 0.22f, 0.18f, 1.2f, 10, false);
        b.SubMesh = 1;
        // A top radius of 0 makes each of these a cone. They span y 0.8 to 3.2, 2.1 to 4.3 and 3.4
        // to 5.4, overlapping so that no gap or bare trunk shows between tiers.
        b.AddCylinder(new Vector3(0f, 2.0f, 0f), 1.5f, 0f, 2.4f, 14, true);
        b.AddCylinder(new Vector3(0f, 3.2f, 0f), 1.15f, 0f, 2.2f, 14, true);
        b.AddCylinder(new Vector3(0f, 4.4f, 0f), 0.8f, 0f, 2.0f, 14, true);
        // Snow caps on the tips.
        b.Color = new Color32(200, 215, 205);
        // Spans y 5.0 to 5.5 and so covers the top cone's tip at 5.4. It is still in the second
        // sub-mesh, so it uses the needles material and differs by vertex colour.
        b.AddCylinder(new Vector3(0f, 5.25f, 0f), 0.3f, 0f, 0.5f, 10, false);
        return b.ToMesh("Pine");
    }

    private static SceneObject Child(Scene scene, SceneObject parent, string name, Vector3 localPosition)
    {
        var child = scene.CreateObject(name, parent);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Moves the geometry inside the mesh and not the object, which leaves the object's origin free
    /// to act as a hinge.
    /// </summary>
    private static Mesh Shifted(Mesh mesh, Vector3 by)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateTranslation(by));
        return b.ToMesh(mesh.Name);
    }

    /// <summary>
    /// Material order must follow sub-mesh order: the first covers sub-mesh 0, the second sub-mesh
    /// 1.
    /// </summary>
    private static void AddMesh(SceneObject obj, Mesh mesh, params Material[] materials)
    {
        obj.AddComponent(new MeshFilter { SharedMesh = mesh });
        obj.AddComponent(new MeshRenderer { SharedMaterials = materials });
    }

    /// <summary>Circles a point, looking at it.</summary>
    private sealed class Orbit : Script
    {
        public Vector3 Center;
        public float Radius = 12f;
        public float Height = 5f;
        public float DegreesPerSecond = 8f;
        public float StartDegrees;

        protected override void LateUpdate()
        {
            // The angle comes from the clock and not from adding up frame steps, so the path is
            // the same at any frame rate.
            float a = (StartDegrees + (DegreesPerSecond * Time.Time)) * Mathf.Deg2Rad;
            Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Transform.LookAt(Center);
        }
    }

    /// <summary>Swings the upper structure to and fro, as an operator slewing the cab.</summary>
    private sealed class Sway : Script
    {
        /// <summary>
        /// Speed of the sine's phase, not of the turn itself: at 10, a full swing to both sides
        /// takes 36 seconds, and an amplitude of 35 is first reached after 9.
        /// </summary>
        public float DegreesPerSecond = 10f;
        public float Amplitude = 30f;

        protected override void Update()
            => Transform.LocalRotation = Rotations.Euler(0f, MathF.Sin(Time.Time * DegreesPerSecond * Mathf.Deg2Rad) * Amplitude, 0f);
    }

    /// <summary>A snow puff every few seconds where the bucket would drop its load.</summary>
    private sealed class PuffEvery : Script
    {
        public ParticleEmitter? Emitter;
        public float Interval = 2f;
        private float _next;

        protected override void Update()
        {
            if (Time.Time >= _next && Emitter != null)
            {
                // Counted from now, so a long stall leads to one puff and not a burst of missed
                // ones. The field starts at 0, which lets the first puff come on the first update.
                _next = Time.Time + Interval;
                Emitter.Emit(40);
            }
        }
    }
}
