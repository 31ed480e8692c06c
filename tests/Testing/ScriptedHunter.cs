using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Testing;

/// <summary>A hunter at the keys: move and run buttons, the look axes and the fire button.</summary>
public sealed class ScriptedHunter
{
    private readonly GameplaySession _game;
    private readonly FirstPersonController _walker;
    private readonly Camera _eye;
    private bool _fireHeld;
    private bool _crouchHeld;
    private SceneObject? _aimed;
    private Vector3 _headBefore;

    /// <summary>Nearer than this it stops, stands and shoots (a hunter standing still is hard to see); far enough that the shot only makes a herd look up.</summary>
    public const float ShootFrom = 80f;

    /// <summary>Nearer than this (and farther than <see cref="ShootFrom"/>) it stalks crouched; beyond, it runs upright.</summary>
    public const float StalkFrom = 95f;

    public ScriptedHunter(GameplaySession game)
    {
        _game = game;
        var player = game.Runtime.FindWithTag("Player")!;
        _walker = player.GetComponent<FirstPersonController>()!;
        _eye = _walker.Eye!.SceneObject.GetComponent<Camera>()!;
    }

    public int Shots { get; private set; }

    /// <summary>What each shot struck, for a failure message.</summary>
    public List<string> Hits { get; } = [];

    public int Kills => _game.Host.LogLines.Lines.Count(l => l.Message == "Enemy killedddddd");

    public bool HuntUntil(Func<bool> done, float seconds)
    {
        var host = _game.Host;
        int frames = (int)(seconds / host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                Release();
                return true;
            }
            Act();
            host.Step();
        }
        Release();
        return done();
    }

    /// <summary>Whether the hunter presses fire once to skip each kill's bullet camera, as an impatient player would.</summary>
    public bool SkipsBulletCamera { get; init; }

    private void Act()
    {
        var host = _game.Host;
        var deer = Nearest();
        var rifle = _walker.SceneObject.GetComponent<HuntingRifle>()!;
        if (rifle.Held)
        {
            // The bullet camera has the view: hands off, or one press to skip it.
            Release();
            _fireHeld = SkipsBulletCamera && !_fireHeld;
            host.SetButton(InputNames.Fire1, _fireHeld);
            return;
        }
        if (deer == null)
        {
            Release();
            return;
        }
        Vector3 eye = _eye.Transform.Position;
        Vector3 head = HeadPoint(deer);
        // A moving deer is aimed where its head will be when the bullet gets there: a frame for
        // the look to turn and the bullet's flight on top.
        Vector3 perFrame = deer == _aimed ? head - _headBefore : Vector3.Zero;
        _aimed = deer;
        _headBefore = head;
        float flight = rifle.MuzzleSpeed > 0f ? Vector3.Distance(head, eye) / rifle.MuzzleSpeed : 0f;
        head += perFrame * (1f + (flight / host.FrameDelta));
        // Held under by what the bullet rises above the line short of the zero (over by its drop beyond it).
        float rise = Ballistics.HeightAt(Vector3.Distance(head, eye), rifle.MuzzleSpeed, rifle.Gravity, rifle.ZeroRange);
        Vector3 to = head - new Vector3(0f, rise, 0f) - eye;
        float distance = to.Length();
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float wantPitch = -MathF.Asin(to.Y / distance) * Mathf.Rad2Deg;
        float turn = Mathf.DeltaAngle(_walker.Yaw, wantYaw);
        float tilt = _walker.Pitch - wantPitch;
        float scale = _walker.LookSensitivity * Mathf.Clamp(_walker.LookScale, 0.01f, 1f);
        host.SetAxis(InputNames.MouseX, turn / scale);
        host.SetAxis(InputNames.MouseY, tilt / scale);

        bool onTarget = MathF.Abs(turn) < 0.05f && MathF.Abs(tilt) < 0.05f && SightsOn(deer) && MuzzleClear(rifle, deer, head);
        bool close = distance < ShootFrom;
        bool walking = !(close && onTarget);
        host.SetAxis(InputNames.Vertical, walking ? 1f : 0f);
        host.SetButton(InputNames.Run, distance > StalkFrom);
        // Stalking crouched; running stands it up by itself, and it stands to shoot.
        bool crouch = distance <= StalkFrom && distance > ShootFrom;
        if (_crouchHeld)
        {
            host.SetButton(InputNames.Crouch, false);
            _crouchHeld = false;
        }
        else if (crouch != _walker.Crouched)
        {
            host.SetButton(InputNames.Crouch, true);
            _crouchHeld = true;
        }
        SideStepWhenStuck(walking);

        if (rifle.ShotsLanded > Hits.Count)
        {
            var last = rifle.LastShot;
            Hits.Add(last.HasHit ? $"{last.Hit.Collider.SceneObject.Name} at {last.Hit.Distance:0.0} (second {last.SecondCast})" : "nothing");
        }
        if (_fireHeld)
        {
            host.SetButton(InputNames.Fire1, false);
            _fireHeld = false;
        }
        else if (close && onTarget && rifle.Ready && rifle.Loaded)
        {
            host.SetButton(InputNames.Fire1, true);
            _fireHeld = true;
            Shots++;
        }
    }

    private Vector3 _lastCheck;
    private int _sinceCheck;
    private int _sideStep;
    private int _sideDirection = 1;

    /// <summary>Walking but going nowhere for two seconds (a trunk, a rock, a bank): step aside and hop for a moment, as a player would.</summary>
    private void SideStepWhenStuck(bool walking)
    {
        var host = _game.Host;
        var at = _walker.Transform.Position;
        if (_sideStep > 0)
        {
            _sideStep--;
            host.SetAxis(InputNames.Horizontal, _sideDirection);
            host.SetButton(InputNames.Jump, _sideStep % 20 < 10);
            if (_sideStep == 0)
            {
                host.SetAxis(InputNames.Horizontal, 0f);
                host.SetButton(InputNames.Jump, false);
            }
            return;
        }
        if (++_sinceCheck < (int)(2f / host.FrameDelta))
        {
            return;
        }
        _sinceCheck = 0;
        if (walking && Vector3.Distance(at, _lastCheck) < 1f)
        {
            _sideStep = (int)(1.5f / host.FrameDelta);
            _sideDirection = -_sideDirection;
        }
        _lastCheck = at;
    }

    private void Release()
    {
        var host = _game.Host;
        host.SetAxis(InputNames.MouseX, 0f);
        host.SetAxis(InputNames.MouseY, 0f);
        host.SetAxis(InputNames.Vertical, 0f);
        host.SetAxis(InputNames.Horizontal, 0f);
        host.SetButton(InputNames.Run, false);
        host.SetButton(InputNames.Jump, false);
        host.SetButton(InputNames.Fire1, false);
        host.SetButton(InputNames.Crouch, false);
        _crouchHeld = false;
    }

    /// <summary>What the player sees down the sights: this deer's head, not a trunk or its own legs in front of it.</summary>
    private bool SightsOn(SceneObject deer)
    {
        var eye = _eye.Transform;
        return _game.Runtime.Physics.Raycast(eye.Position, eye.Forward, out var hit, 300f, ~(1 << HunterBuilder.PlayerLayer))
            && hit.Collider.GetComponent<HitZone>()?.Animal == deer && hit.Collider.SceneObject.Name is "Head" or "STAG_ Head";
    }

    /// <summary>Whether the barrel, lower than the eye, has a clear way to the head too: over a crest it would put the bullet into the snow a few metres ahead.</summary>
    private bool MuzzleClear(HuntingRifle rifle, SceneObject deer, Vector3 head)
    {
        if (rifle.Muzzle == null)
        {
            return true;
        }
        Vector3 from = rifle.Muzzle.Position;
        Vector3 span = head - from;
        float length = span.Length();
        return length < 0.1f || !_game.Runtime.Physics.Raycast(from, span / length, out var hit, length, rifle.HitMask)
            || hit.Collider.Transform.IsChildOf(deer.Transform) || hit.Collider.Transform.IsChildOf(_walker.Transform);
    }

    private SceneObject? Nearest()
    {
        Vector3 at = _walker.Transform.Position;
        return _game.Runtime.FindAllWithTag(DeerModel.Tag)
            .Where(d => d.ActiveInHierarchy && d.GetComponent<CharacterDamage>()!.hitPoints > 0f)
            .OrderBy(d => Vector3.DistanceSquared(d.Transform.Position, at))
            .FirstOrDefault();
    }

    /// <summary>The middle of a deer's head zone, where the sights go.</summary>
    public static Vector3 HeadPoint(SceneObject deer)
    {
        var head = deer.Transform.Find("Neck/Head") ?? deer.Transform.Find("Neck/STAG_ Head")!;
        return head.TransformPoint(head.SceneObject.GetComponent<BoxCollider>()!.Center);
    }
}
