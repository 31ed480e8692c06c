using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.TweenKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Controls;

/// <summary>
/// The bullet-follow camera of a killing shot: it cuts to a bullet flying in slow motion from the
/// muzzle to the hit point, swings around it, shows the head-shot or body-shot banner and the
/// impact where it lands, and hands the view back two game seconds later. A kill foreseen as the
/// shot leaves is filmed on the rifle's own flight (<see cref="Follow"/>): the camera holds it and
/// lands it as its bullet arrives, so the hit is struck then. The player's
/// "BulletCamera" setting says which kills get it; a press of fire, jump, Enter or a click while it
/// plays skips to its end.
/// </summary>
public class ActionCamraControl : Script
{
    public Camera? Actioncam;
    public SceneObject? bullet;
    public SceneObject? Partical;
    public SceneObject? headshot;
    public SceneObject? bodyshot;
    public SceneObject[] bullets = [];
    public bool shoot;
    public Vector3 end;
    public Vector3 Direction;
    public RaycastHit Hit;
    public bool Onetime;
    public bool ckeckonetime;
    public bool HeadShot;
    public float temp;
    public float temp1;
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float X;
    public SceneObject? temptargrt;

    /// <summary>Copies of the bullet made at load, one a kill (a landed bullet stays where it fell).</summary>
    public int readyBullets = 2;

    /// <summary>Copies of the impact made at load; each goes back to sleep when its effect is over.</summary>
    public int readyImpacts = 2;

    /// <summary>How far off the middle of the view the hit point may drift while the bullet flies, degrees: little, so the deer stands in the forest and the sky with the bullet before it, not at the top of a view of snow.</summary>
    public float KeepTargetWithin = 4f;

    private RifleController? _rifle;
    private int _flight = -1;
    private bool _started;
    private float _flightTime;
    private readonly List<SceneObject> _bullets = [];
    private readonly List<SceneObject> _impacts = [];
    private int _startFrame;
    private float _followYaw;
    private bool _turned;

    protected override void Start()
    {
        if (Actioncam == null)
        {
            Actioncam = GetComponent<Camera>();
            if (Actioncam != null)
            {
                Actioncam.Enabled = false;
            }
        }
        temptargrt = SceneObject.Scene.CreateObject("Bullet cam anchor");
        PrepareInvoke(nameof(back));
        if (PlayerSettings.BulletCamera.Problem(Settings) is { } problem)
        {
            Log.Info("settings.json: " + problem);
        }
        MakeReady(bullets.Length > 0 ? bullets[0] : null, readyBullets, _bullets);
        MakeReady(Partical, readyImpacts, _impacts);
    }

    // Made with the level, so a kill in play wakes its bullet and its impact and makes neither.
    private void MakeReady(SceneObject? template, int count, List<SceneObject> into)
    {
        if (template == null || count <= 0)
        {
            return;
        }
        into.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            into.Add(Runtime.InstantiateAsleep(template));
        }
    }

    /// <summary>A sleeping copy woken at the pose, or a new copy of <paramref name="template"/> when every one is out.</summary>
    private SceneObject Take(SceneObject template, List<SceneObject> ready, Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < ready.Count; i++)
        {
            var copy = ready[i];
            if (copy.IsAlive() && copy.Scene != SceneObject.Scene)
            {
                Runtime.Wake(copy, position, rotation);
                return copy;
            }
        }
        return Instantiate(template, position, rotation);
    }

    /// <summary>
    /// Films flight <paramref name="flight"/> of <paramref name="rifle"/>, foreseen to land as
    /// <paramref name="hit"/>: the sequence of <see cref="setbullet"/>, with the flight landed (its
    /// hit struck) when the bullet arrives or the player skips. Returns false when this kill gets
    /// no camera; the flight then flies on its own.
    /// </summary>
    public bool Follow(RifleController rifle, int flight, Vector3 origin, RaycastHit hit, Vector3 directionArg, bool headshot, float flightTime)
    {
        setbullet(null, origin, hit, directionArg, headshot);
        if (!_started)
        {
            return false;
        }
        _rifle = rifle;
        _flight = flight;
        _flightTime = flightTime;
        return true;
    }

    public void setbullet(SceneObject? bullet_clone, Vector3 origin, RaycastHit hit, Vector3 directionArg, bool headshot)
    {
        // A flight still filmed lands before a new one takes the camera.
        LandFilmed();
        _started = false;
        _ = bullet_clone;
        Hit = hit;
        end = hit.Point;
        Direction = directionArg;
        CharacterDamage.actioncam = false;
        HeadShot = headshot;
        // Short shots get no bullet camera, nor kills the player has turned it off for; nor does a
        // camera without a bullet to fly, which would otherwise leave the game all but frozen with
        // nothing to bring it back.
        float span = Vector3.Distance(origin, end);
        if (span < 8f || !PlayerSettings.BulletCameraFor(PlayerSettings.BulletCamera.Read(Settings), span, headshot)
            || bullets.Length == 0 || bullets[0] == null)
        {
            return;
        }
        Time.TimeScale = 0.00002f;
        bullet = Take(bullets[0], _bullets, origin, Rotations.Euler(directionArg));
        if (temptargrt != null)
        {
            temptargrt.Transform.SetPositionAndRotation(end, Rotations.Euler(directionArg));
        }
        bullet.Transform.LookAt(end);
        Log.Info($" Hit Point{end:F1}");
        temp1 = Vector3.Distance(end, bullet.Transform.Position);
        target = bullet.Transform;
        distance = 0.3f;
        height = 0.03f;
        // From behind the bullet and looking at where it will strike, so the deer ahead is in
        // the middle of the picture from the first frame.
        Transform.SetPositionAndRotation(bullet.Transform.Position, Rotations.LookRotation(end - bullet.Transform.Position));
        _startFrame = Time.FrameCount;
        if (Actioncam != null)
        {
            Actioncam.Enabled = true;
        }
        shoot = true;
        Onetime = true;
        ckeckonetime = true;
        CharacterDamage.actioncam = true;
        Time.FixedDeltaTime = 0.0000001f;
        X = temp1 > 40f ? 80f : 0f;
        _started = true;
    }

    /// <summary>Sets what the camera follows and how far behind and above it stays.</summary>
    public void CameraSwitch(Transform? setcam, float setdistance, float setheight)
    {
        target = setcam;
        distance = setdistance;
        height = setheight;
    }

    protected override void Update()
    {
        if (!shoot || !bullet.IsAlive())
        {
            return;
        }
        if (SkipPressed())
        {
            Skip();
            return;
        }
        var b = bullet!.Transform;
        if (target != null)
        {
            b.LookAt(end);
            b.Position = Vector3.Lerp(b.Position, end, Mathf.Clamp01(Time.TimeScale * 70f));
            temp = Vector3.Distance(b.Position, end);
            RideFlight(b);
        }
        if (temp1 > 40f && temp >= temp1 - 7f)
        {
            // The launch swing: the camera comes round from the side over the first few units.
            Log.Info("chla");
            Time.TimeScale = 0.0001f;
            if (X >= 0f)
            {
                X -= 20f;
            }
        }
        float left = Vector3.Distance(b.Position, end);
        if (left >= 1f && left <= 7f && ckeckonetime)
        {
            Time.TimeScale = 0.0001f;
            ckeckonetime = false;
            X = temp1 > 40f ? 0f : 40f;
        }
        if (left <= 1f)
        {
            if (temptargrt != null)
            {
                temptargrt.Transform.LookAt(end);
                target = temptargrt.Transform;
            }
            distance = 6f;
            if (Onetime)
            {
                Impact();
            }
        }
    }

    /// <summary>
    /// The slow motion's pace carries the filmed flight as far along its arc as the bullet has
    /// come, and the bullet is shown where the flight really is; a flight that strikes something
    /// on the way lands there, and the landing follows.
    /// </summary>
    private void RideFlight(Transform b)
    {
        var rifle = _rifle;
        if (rifle == null || !rifle.IsAlive() || temp1 <= 0f || target != b)
        {
            return;
        }
        float come = Mathf.Clamp01(1f - (temp / temp1));
        if (rifle.CarryFlight(_flight, come * _flightTime) && rifle.FlightPosition(_flight, out var at))
        {
            b.Position = at;
            temp = Vector3.Distance(at, end);
            return;
        }
        // Struck short of where it was foreseen, or there: the landing runs now.
        _rifle = null;
        _flight = -1;
        if (rifle.LastShot.HasHit)
        {
            Hit = rifle.LastShot.Hit;
            end = Hit.Point;
        }
        b.Position = end;
        temp = 0f;
    }

    /// <summary>The filmed flight strikes now, where the bullet has got to.</summary>
    private void LandFilmed()
    {
        var rifle = _rifle;
        _rifle = null;
        if (rifle != null && rifle.IsAlive())
        {
            rifle.FinishFlight(_flight);
        }
        _flight = -1;
    }

    private void Impact()
    {
        LandFilmed();
        (HeadShot ? headshot : bodyshot)?.SetActive(true);
        if (Partical != null)
        {
            Take(Partical, _impacts, Hit.Point, Rotations.Euler(Direction));
        }
        bullet?.GetComponent<BulletCamBullet>()?.GlowLight?.SetActive(false);
        DestroyObject1.Playcheck = true;
        Time.TimeScale = 0.2f;
        Invoke(nameof(back), 2f);
        Onetime = false;
    }

    /// <summary>
    /// A fresh press of fire, jump, Enter, the left button or a finger, from the frame after the
    /// kill shot on (its own press started this), and not while the game is paused.
    /// </summary>
    private bool SkipKeyDown()
    {
        var (first, second) = ControlBindings.BindingsOf(Settings, ControlMode.OnFoot, "Skip");
        return first.Down(Input) || second.Down(Input);
    }

    private bool SkipPressed()
    {
        if (Time.FrameCount <= _startFrame || Time.TimeScale == 0f)
        {
            return false;
        }
        var input = Input;
        if (input.GetButtonDown(InputNames.Fire1) || input.GetButtonDown(InputNames.Jump) || SkipKeyDown() || input.GetMouseButtonDown(0))
        {
            return true;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Ends a running sequence at once as it would have ended: the landing (banner, impact, kill
    /// sound) if the bullet had not landed yet, then the view handed back at full speed.
    /// </summary>
    public void Skip()
    {
        if (!shoot)
        {
            return;
        }
        if (Onetime && bullet.IsAlive())
        {
            // The bullet lands where it was going, not in mid-air.
            bullet!.Transform.Position = end;
            temp = 0f;
            Impact();
        }
        CancelInvoke(nameof(back));
        back();
        Time.TimeScale = 1f;
        Log.Info("Bullet camera skipped");
    }

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }
        // Real time, so the camera settles behind a bullet that the slow motion all but stops;
        // nothing moves while the game is paused.
        float dt = Time.TimeScale > 0f ? Time.UnscaledDeltaTime : 0f;
        float wantedYaw = target.EulerAngles.Y + X;
        float wantedHeight = target.Position.Y + height;
        // The yaw the follow left, not the view's: keeping the hit point in view must not steer the follow.
        float yaw = Mathf.LerpAngle(_turned ? _followYaw : Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float y = Mathf.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);
        var p = target.Position - (Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f)) * distance);
        p.Y = y;
        Transform.Position = p;
        Transform.LookAt(target);
        _followYaw = yaw;
        _turned = shoot && bullet.IsAlive() && target == bullet!.Transform && KeepInView(end);
    }

    /// <summary>
    /// Turns the view toward <paramref name="point"/> just enough that it stays within
    /// <see cref="KeepTargetWithin"/> of the middle; returns whether it turned.
    /// </summary>
    private bool KeepInView(Vector3 point)
    {
        var to = point - Transform.Position;
        if (to.LengthSquared() < 1e-6f)
        {
            return false;
        }
        to = Vector3.Normalize(to);
        var forward = Transform.Forward;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(forward, to), -1f, 1f)) * Mathf.Rad2Deg;
        var axis = Vector3.Cross(forward, to);
        if (off <= KeepTargetWithin || axis.LengthSquared() < 1e-12f)
        {
            return false;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), (off - KeepTargetWithin) * Mathf.Deg2Rad);
        Transform.LookAt(Transform.Position + Vector3.Transform(forward, turn));
        return true;
    }

    public void back()
    {
        shoot = false;
        Rearm(headshot);
        Rearm(bodyshot);
        if (Actioncam != null)
        {
            Actioncam.Enabled = false;
        }
        Time.FixedDeltaTime = 0.02f;
    }

    // Re-armed for the next showing, then hidden.
    private static void Rearm(SceneObject? banner)
    {
        if (banner == null)
        {
            return;
        }
        if (banner.GetComponent<TweenScale>() is { } scale)
        {
            scale.Enabled = true;
        }
        if (banner.GetComponent<TweenTransform>() is { } move)
        {
            move.Enabled = true;
        }
        banner.SetActive(false);
    }
}
