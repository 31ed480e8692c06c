using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>What <see cref="HunterBuilder.Build"/> made: the player and the pieces the HUD and the level reach.</summary>
public sealed record HunterParts(
    SceneObject Player,
    FirstPersonController Controller,
    CharacterMotor Motor,
    Camera Camera,
    HuntingRifle Rifle,
    FPSInputControllerMobile Input,
    HunterDesktopControls Desktop,
    ImpactEffects Impacts,
    HuntingHudParts Hud);

/// <summary>
/// The on-foot hunter as a level lays it out: a capsule walker with the eye camera, the scoped
/// bolt-action rifle in view, the impact puffs and marks, the input script with its zones and
/// the hunting HUD, the desktop keys, and the level's bullet supply.
/// </summary>
public static class HunterBuilder
{
    /// <summary>The hunter's own layer, left out of the rifle's rays.</summary>
    public const int PlayerLayer = 9;

    public const float EyeHeight = 1.65f;

    private static readonly Material s_wood = new("Rifle stock", new Color(0.36f, 0.2f, 0.1f));
    private static readonly Material s_steel = new("Rifle steel", new Color(0.16f, 0.17f, 0.19f));
    private static readonly Material s_glove = new("Glove", new Color(0.22f, 0.24f, 0.2f));
    private static readonly Material s_flash = new("Muzzle flash", new Color(1f, 0.86f, 0.45f, 0.9f));
    private static readonly Material s_mark = new("Bullet mark", new Color(0.08f, 0.07f, 0.06f));

    private static AudioClip? s_shot;
    private static AudioClip? s_bolt;
    private static AudioClip? s_step;
    private static AudioClip? s_impact;

    /// <summary>Builds the hunter at a level's start pose with the level's bullet supply.</summary>
    public static HunterParts Build(Scene scene, Pose start, int bulletSupply) => Build(scene, start.Position, start.Yaw, bulletSupply);

    /// <summary>
    /// Builds the hunter standing at <paramref name="startPosition"/> facing <paramref name="startYaw"/>
    /// degrees, with <paramref name="bulletSupply"/> bullets for the level.
    /// </summary>
    public static HunterParts Build(Scene scene, Vector3 startPosition, float startYaw, int bulletSupply)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        player.AddComponent(new ContactShadow { Radius = 0.45f });
        // A hair above the ground: a capsule that starts touching a floor would not see it.
        player.Transform.Position = startPosition + new Vector3(0f, 0.05f, 0f);
        player.Transform.Rotation = Rotations.Euler(0f, startYaw, 0f);
        player.AddComponent(new CharacterController { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f), StepOffset = 0.45f, SlopeLimit = 50f });
        player.AddComponent(new BulletSupply { Bullets = bulletSupply });
        var motor = new CharacterMotor();
        player.AddComponent(motor);

        var eye = ModelKit.Node(scene, "Eye", player, new Vector3(0f, EyeHeight, 0f));
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 700f;
        // The level loop, on the main camera's source as in the snow-clearing levels.
        GameMusic.Attach(eye, GameMusic.LevelLoop, 0.8f);

        var steps = player.AddComponent<AudioSource>();
        steps.PlayOnAwake = false;
        var controller = new FirstPersonController
        {
            Eye = eye.Transform,
            FootstepSource = steps,
            FootstepClip = s_step ??= AudioSynth.NoiseBurst("Snow step", 0.16f, 300f, 2400f, 0.01f, 0.55f),
        };
        player.AddComponent(controller);

        var (model, muzzle, flash) = RifleModel(scene, eye);
        var impacts = Impacts(scene);
        var gunSound = eye.AddComponent<AudioSource>();
        gunSound.PlayOnAwake = false;
        var rifle = new HuntingRifle
        {
            Camera = camera,
            Muzzle = muzzle.Transform,
            Model = model.Transform,
            MuzzleFlash = flash,
            Player = controller,
            Impacts = impacts,
            ShotSource = gunSound,
            ShotClip = s_shot ??= AudioSynth.Gunshot("Rifle shot"),
            BoltClip = s_bolt ??= AudioSynth.Clunk("Rifle bolt", 0.5f),
            HitMask = ~(1 << PlayerLayer),
            BaseFieldOfView = camera.FieldOfView,
            // The usual hunting rifle's bullet until the hunter picks one.
            MuzzleSpeed = RifleChoice.DefaultMuzzleSpeed,
            ZeroRange = RifleChoice.ZeroRange,
        };
        player.AddComponent(rifle);

        var hud = HuntingHud.Build(scene, rifle);
        rifle.TextOutOfRang = hud.TextOutOfRang;
        rifle.OutOfRangeLabel = hud.OutOfRangeLabel;
        rifle.HitText = hud.HitText;
        var input = new FPSInputControllerMobile
        {
            slider = hud.ZoomSlider,
            bulletButton = hud.FireButton.SceneObject,
            NoBullet = hud.NoBullet,
            showBullet = hud.BulletCount,
            // The on-screen FIRE and SCOPE buttons are the kit's own; these zones watch the two
            // halves of the screen, and the shoot, zoom and jump zones sit off screen, unused.
            touchMove = new TouchScreenVal1(new Rect(0f, 0f, 640f, 720f), TouchPosition.BottomLeft),
            touchAim = new TouchScreenVal1(new Rect(0f, 0f, 640f, 720f), TouchPosition.BottomRight),
            touchShoot = new TouchScreenVal1(new Rect(-10000f, 0f, 1f, 1f), TouchPosition.TopLeft),
            touchZoom = new TouchScreenVal1(new Rect(-10000f, 0f, 1f, 1f), TouchPosition.TopLeft),
            touchJump = new TouchScreenVal1(new Rect(-10000f, 0f, 1f, 1f), TouchPosition.TopLeft),
        };
        player.AddComponent(input);
        hud.ZoomSlider.OnValueChanged.AddListener(_ => input.changeZoom());

        var desktop = new HunterDesktopControls { Controller = controller, Rifle = rifle, Slider = hud.ZoomSlider };
        player.AddComponent(desktop);
        player.AddComponent(new Binoculars { Rifle = rifle, Camera = camera, Player = controller, Overlay = hud.BinocularsOverlay });
        eye.AddComponent(FieldOfViewSetting.ForHunter(camera, rifle));
        return new HunterParts(player, controller, motor, camera, rifle, input, desktop, impacts, hud);
    }

    /// <summary>
    /// The rifle held low on the right in gloved hands (the hunting bolt-action until one is chosen),
    /// its muzzle and its flash. The muzzle node the shots leave from stays where it is whichever rifle is shown.
    /// </summary>
    private static (SceneObject Model, SceneObject Muzzle, SceneObject Flash) RifleModel(Scene scene, SceneObject eye)
    {
        var rifle = ModelKit.Node(scene, "Rifle", eye, new Vector3(0.24f, -0.25f, 0.38f), new Vector3(-1f, -4f, 0f));
        rifle.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var look = RifleChoice.All[1].Look;
        var body = ModelKit.Part(scene, "Body", rifle, Content.Hunting.RifleModel.Build(look), s_painted, HeldAt(look));
        ModelKit.Part(scene, "Hands", body, Hands(), s_painted, Vector3.Zero);
        var muzzle = ModelKit.Node(scene, "Muzzle", rifle, MuzzleAt);
        var flash = ModelKit.Part(scene, "Muzzle flash", muzzle, Meshes.UnitCone, s_flash, FlashAt(look), new Vector3(90f, 0f, 0f), new Vector3(0.09f, 0.14f, 0.09f));
        ModelKit.Part(scene, "Flash core", flash, Meshes.UnitSphere, s_flash, Vector3.Zero, default, new Vector3(0.9f, 0.5f, 0.9f));
        return (rifle, muzzle, flash);
    }

    /// <summary>Where the muzzle is on the held rifle's node.</summary>
    private static readonly Vector3 MuzzleAt = new(0f, 0.025f, 0.76f);

    private static readonly Material s_painted = new("Rifle in hand", new Color(1f, 1f, 1f));

    // The left hand stays where it is seen; a longer rifle reaches further out.
    private static Vector3 HeldAt(RifleLook look)
    {
        _ = look;
        return new Vector3(0f, MuzzleAt.Y, 0.14f);
    }

    // The flash shows at the drawn muzzle (the shots leave from the muzzle node all the same).
    private static Vector3 FlashAt(RifleLook look) => new(0f, 0f, HeldAt(look).Z + Content.Hunting.RifleModel.MuzzleZ(look) - MuzzleAt.Z + 0.06f);

    /// <summary>Puts the chosen rifle's model in the hunter's hands and its flash at its muzzle.</summary>
    public static void Hold(HunterParts hunter, RifleLook look)
    {
        ArgumentNullException.ThrowIfNull(hunter);
        if (hunter.Rifle.Model?.Find("Body") is { } body && body.SceneObject.GetComponent<MeshFilter>() is { } filter)
        {
            filter.SharedMesh = Content.Hunting.RifleModel.Build(look);
            body.LocalPosition = HeldAt(look);
        }
        if (hunter.Rifle.MuzzleFlash is { } flash)
        {
            flash.Transform.LocalPosition = FlashAt(look);
        }
    }

    /// <summary>
    /// The hunter's gloved hands in the rifle's own frame: the left under the fore-end, the right
    /// round the pistol grip, each with the sleeve of the jacket going back out of view.
    /// </summary>
    private static Mesh Hands()
    {
        var loft = new AnimalLoft();
        var glove = s_glove.Color.ToColor32();
        var palm = new Color32((byte)(glove.R * 0.7f), (byte)(glove.G * 0.7f), (byte)(glove.B * 0.7f), 255);
        var sleeve = new Color32(176, 78, 30);
        var cuff = new Color32(120, 54, 24);
        static Ring R(float x, float y, float z, float w, float d) => new(new Vector3(x, y, z), w, d, 0);
        // Left hand: the palm under the fore-end, the fingers wrapped up its far side, the thumb on the near one.
        loft.Tube([R(-0.045f, -0.05f, 0.2f, 0.038f, 0.02f), R(-0.018f, -0.046f, 0.225f, 0.042f, 0.02f), R(0.014f, -0.036f, 0.235f, 0.04f, 0.016f), R(0.026f, -0.012f, 0.24f, 0.034f, 0.012f)], 8, glove, palm, Vector3.UnitZ);
        loft.Tube([R(-0.03f, -0.035f, 0.2f, 0.012f, 0.012f), R(-0.026f, -0.01f, 0.235f, 0.01f, 0.01f), R(-0.022f, 0.002f, 0.26f, 0.008f, 0.008f)], 6, glove, palm, Vector3.UnitX);
        loft.Tube([R(-0.058f, -0.07f, 0.185f, 0.036f, 0.034f), R(-0.09f, -0.13f, 0.13f, 0.045f, 0.043f), R(-0.14f, -0.25f, 0.0f, 0.05f, 0.048f), R(-0.18f, -0.36f, -0.12f, 0.05f, 0.05f)], 8, sleeve, cuff, Vector3.UnitX);
        // Right hand: a fist round the grip, the finger on the trigger, the thumb over the wrist.
        loft.Tube([R(-0.026f, -0.078f, -0.128f, 0.026f, 0.03f), R(0f, -0.082f, -0.118f, 0.03f, 0.034f), R(0.03f, -0.078f, -0.128f, 0.026f, 0.03f)], 8, glove, palm, Vector3.UnitZ);
        loft.Tube([R(0f, -0.055f, -0.1f, 0.008f, 0.008f), R(0f, -0.042f, -0.07f, 0.007f, 0.007f), R(0f, -0.038f, -0.05f, 0.006f, 0.006f)], 5, glove, palm, Vector3.UnitX);
        loft.Tube([R(0.02f, -0.05f, -0.16f, 0.01f, 0.01f), R(0.008f, -0.02f, -0.14f, 0.009f, 0.009f), R(-0.01f, -0.01f, -0.115f, 0.008f, 0.008f)], 5, glove, palm, Vector3.UnitX);
        loft.Tube([R(0.03f, -0.1f, -0.15f, 0.034f, 0.034f), R(0.06f, -0.14f, -0.23f, 0.044f, 0.044f), R(0.12f, -0.23f, -0.4f, 0.05f, 0.05f), R(0.16f, -0.3f, -0.52f, 0.05f, 0.05f)], 8, sleeve, cuff, Vector3.UnitX);
        return loft.Build("Gloved hands");
    }

    /// <summary>One shared puff emitter and a ring of marks for where the bullets land.</summary>
    private static ImpactEffects Impacts(Scene scene)
    {
        var root = scene.CreateObject("Impacts");
        var puffObject = scene.CreateObject("Impact puff", root);
        var puff = new ParticleEmitter { Capacity = 256, PlayOnAwake = false };
        puffObject.AddComponent(puff);
        puff.UsePreset(ParticlePreset.SnowPuff);
        puff.ShapeExtents = new Vector3(0.05f, 0.05f, 0.05f);
        puff.SpeedMin = 1f;
        puff.SpeedMax = 3f;
        puff.SizeMin = 0.1f;
        puff.SizeMax = 0.25f;
        var marks = new List<SceneObject>();
        for (int i = 0; i < 16; i++)
        {
            var mark = ModelKit.Part(scene, $"Bullet mark {i}", root, Meshes.UnitCylinder, s_mark, Vector3.Zero, default, new Vector3(0.09f, 0.004f, 0.09f));
            mark.SetActive(false);
            marks.Add(mark);
        }
        var sound = puffObject.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        var impacts = new ImpactEffects
        {
            Puff = puff,
            Marks = marks,
            ImpactSource = sound,
            ImpactClip = s_impact ??= AudioSynth.NoiseBurst("Bullet impact", 0.12f, 200f, 1800f, 0.002f, 0.5f),
        };
        root.AddComponent(impacts);
        return impacts;
    }
}
