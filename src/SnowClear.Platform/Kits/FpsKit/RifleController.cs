using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// One shot as the rifle resolved it: where it left, where it was going when it landed, what it
/// hit (the hit's distance is straight from <see cref="Origin"/> to where the bullet landed) and
/// how long it flew.
/// </summary>
public readonly record struct RifleShot(Vector3 Origin, Vector3 Direction, bool HasHit, RaycastHit Hit, bool SecondCast, float FlightTime = 0f);

/// <summary>
/// The scoped rifle. <see cref="Fire"/> shoots when the rifle is ready (the game runs, the HUD is
/// up, the bolt has cycled or the semi-automatic interval has passed) and loaded. With a
/// <see cref="MuzzleSpeed"/> the bullet flies an arc from the camera, launched a hair above the
/// crosshair so that it crosses it at <see cref="ZeroRange"/> and falls below it farther out: it
/// is a flight of the rifle's own (a few kept ready, none made in play) that each physics step
/// carries along its arc, and it hits what it meets when it gets there, so a running deer must be
/// led. Without a muzzle speed the shot is a straight ray that lands at once. A second ray from
/// the muzzle to where the bullet would land catches what stands right in front of the barrel (a
/// log the eye sees over), at once. The nearest solid hit gets <see cref="OnHit"/>, an impact puff
/// and a mark (none on an animal). The scope toggles with <see cref="ToggleZoom"/> and steps
/// through <see cref="Magnifications"/> with <see cref="ZoomStep"/>;
/// through it the aim sways a little, steadied while <see cref="HoldBreath"/> is set and breath lasts.
/// </summary>
public class RifleController : Script
{
    /// <summary>The player's camera: the shot's eye and the scope's lens.</summary>
    public Camera? Camera;

    /// <summary>Where the bullet leaves the barrel; the camera when unset.</summary>
    public Transform? Muzzle;

    /// <summary>The rifle model, kicked back by the recoil.</summary>
    public Transform? Model;

    /// <summary>Shown for a moment at each shot.</summary>
    public SceneObject? MuzzleFlash;

    public FirstPersonController? Player;
    public ImpactEffects? Impacts;
    public AudioSource? ShotSource;
    public AudioClip? ShotClip;
    public AudioClip? BoltClip;

    /// <summary>Off: a bolt action that must be cycled after each shot. On: fires every <see cref="FireInterval"/>.</summary>
    public bool Semiautomatic;

    /// <summary>Seconds from a shot until the next can leave (the bolt cycle, or the semi-automatic rate).</summary>
    public float FireInterval = 1.2f;

    /// <summary>Whether a round sits in the chamber; a bolt action empties it with each shot until the bolt closes.</summary>
    public bool Loaded = true;

    public float Damage = 60f;
    public float Range = 400f;

    /// <summary>Metres a second as the bullet leaves; 0 shoots a straight ray.</summary>
    public float MuzzleSpeed;

    /// <summary>Pull on the bullet, metres a second squared.</summary>
    public float Gravity = 9.81f;

    /// <summary>The distance at which the bullet crosses the crosshair.</summary>
    public float ZeroRange = 100f;

    /// <summary>Length of one straight piece of the bullet's arc, metres.</summary>
    public float FlightSegment = 20f;

    /// <summary>Degrees the aim wanders through the scope.</summary>
    public float SwayDegrees = 0.22f;

    /// <summary>Sway left while the breath is held.</summary>
    public float HeldSwayFactor = 0.08f;

    /// <summary>Sway once the held breath has run out, until it is let go and caught again.</summary>
    public float WindedSwayFactor = 1.8f;

    /// <summary>Seconds a breath can be held.</summary>
    public float BreathSeconds = 4f;

    /// <summary>Set while the player holds the breath (only counts with the scope up).</summary>
    public bool HoldBreath;

    /// <summary>Layers the shot can hit (the player's own layer should be left out).</summary>
    public int HitMask = LayerMask.Everything;

    public float RecoilDegrees = 3.5f;
    public float RecoilDistance = 0.08f;

    /// <summary>Degrees the held rifle's muzzle rises at the shot, settling as it comes back.</summary>
    public float RecoilLift = 5f;

    /// <summary>Magnification of each zoom step; the scope starts on the first.</summary>
    public float[] Magnifications = [2f, 3f, 4f, 6f, 8f, 10f, 12f];

    /// <summary>Field of view with the scope down.</summary>
    public float BaseFieldOfView = 60f;

    // Room for a shot through a herd and its flee volumes, so the first shot in play grows nothing.
    private List<RaycastHit> _hits = new(32);
    private float _sinceShot = float.PositiveInfinity;
    private float _flashLeft;
    private bool _boltPending;
    private Vector3 _modelRest;
    private float _kick;
    private Quaternion _modelRestRotation = Quaternion.Identity;
    private float _swayTime;
    private float _sway;
    private float _breath = -1f;
    private bool _winded;
    private float _scopedLookScale = 1f;

    /// <summary>Multiplies the look through the scope on top of 1 / magnification (the scoped sensitivity).</summary>
    public float ScopedLookScale
    {
        get => _scopedLookScale;
        set
        {
            float v = float.IsFinite(value) && value > 0f ? value : 1f;
            if (v != _scopedLookScale)
            {
                _scopedLookScale = v;
                ApplyZoom();
            }
        }
    }

    /// <summary>Seconds of held breath left.</summary>
    public float BreathLeft => _breath < 0f ? BreathSeconds : _breath;

    /// <summary>Whether the breath is held and steadying the aim now.</summary>
    public bool Steadied => Zoomed && HoldBreath && !_winded && BreathLeft > 0f;

    /// <summary>How far the aim wanders now, degrees.</summary>
    public float CurrentSway => _sway;

    public bool Zoomed { get; private set; }
    public int ZoomIndex { get; private set; }
    public float Magnification => Magnifications.Length == 0 ? 1f : Magnifications[Math.Clamp(ZoomIndex, 0, Magnifications.Length - 1)];

    /// <summary>Shots that have left the barrel.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots that have landed (struck something or flown their range).</summary>
    public int ShotsLanded { get; private set; }

    /// <summary>The last shot that landed; <see cref="RifleShot.HasHit"/> false before any or after a miss.</summary>
    public RifleShot LastShot { get; private set; }

    /// <summary>Bullets in the air now.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _flights.Length; i++)
            {
                if (_flights[i].Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Trigger volumes the last shot passed through before it landed (or, for a bullet still up, on its way so far), nearest first.</summary>
    public List<RaycastHit> PassedTriggers { get; private set; } = new(32);

    /// <summary>As a shot leaves, with where it is foreseen to land against the world as it stands.</summary>
    public event Action<RifleShot>? Fired;

    /// <summary>When a shot has landed and its hit was handled.</summary>
    public event Action<RifleShot>? Landed;

    /// <summary>While set, the rifle does not fire: a cut-away camera shows something else.</summary>
    public bool Held;

    /// <summary>Whether a shot could leave now.</summary>
    public bool Ready => Time.TimeScale > 0f && RifleHud.Visible && !Held && _sinceShot >= FireInterval && IsActiveAndEnabled;

    /// <summary>Fires if ready and loaded; otherwise nothing. Returns whether a shot left.</summary>
    public bool Fire()
    {
        if (!Ready || !Loaded)
        {
            return false;
        }
        _sinceShot = 0f;
        ShotsFired++;
        if (!Semiautomatic)
        {
            Loaded = false;
            _boltPending = true;
        }
        var shot = Cast();
        int flight = -1;
        if (MuzzleSpeed > 0f && !shot.SecondCast)
        {
            flight = Launch();
            if (flight >= 0)
            {
                // The flight gathers the volumes it really passes.
                PassedTriggers.Clear();
            }
        }
        if (flight < 0)
        {
            // A straight ray, or what stands before the barrel: there is no flight to wait for.
            LandingFlight = -1;
            Land(shot);
            OnFlownPiece(shot.Origin, shot.Direction, shot.HasHit ? shot.Hit.Distance : Range, true);
        }
        Recoil();
        OnShotFired(shot);
        if (flight >= 0)
        {
            OnLaunched(shot, flight);
        }
        Fired?.Invoke(shot);
        return true;
    }

    /// <summary>
    /// Holds flight <paramref name="flight"/> where it is: the physics steps no longer carry it
    /// (a slow-motion camera sets the pace) until <see cref="FinishFlight"/> lands it.
    /// </summary>
    public void HoldFlight(int flight)
    {
        if ((uint)flight < (uint)_flights.Length && _flights[flight].Active)
        {
            _flights[flight].Held = true;
        }
    }

    /// <summary>Where flight <paramref name="flight"/> is now, or false once it has landed.</summary>
    public bool FlightPosition(int flight, out Vector3 at)
    {
        bool live = (uint)flight < (uint)_flights.Length && _flights[flight].Active;
        at = live ? _flights[flight].At : default;
        return live;
    }

    /// <summary>
    /// Carries a held flight on along its arc until <paramref name="time"/> seconds after it left
    /// (never back), hitting what it meets on the way; a slow-motion camera sets the pace so.
    /// Returns whether it is still up.
    /// </summary>
    public bool CarryFlight(int flight, float time)
    {
        if ((uint)flight >= (uint)_flights.Length || !_flights[flight].Active)
        {
            return false;
        }
        float dt = time - _flights[flight].Time;
        if (dt > 0f)
        {
            Advance(flight, dt);
        }
        return _flights[flight].Active;
    }

    /// <summary>Flies the rest of a flight's arc at once, against the world as it stands now, and lands it.</summary>
    public void FinishFlight(int flight)
    {
        if ((uint)flight < (uint)_flights.Length && _flights[flight].Active)
        {
            _flights[flight].Held = false;
            Advance(flight, float.PositiveInfinity);
        }
    }

    /// <summary>Raises or lowers the scope.</summary>
    public void ToggleZoom()
    {
        Zoomed = !Zoomed;
        ApplyZoom();
    }

    /// <summary>One magnification step up (+1) or down (−1), kept inside the table.</summary>
    public void ZoomStep(int direction)
    {
        if (Magnifications.Length == 0)
        {
            return;
        }
        ZoomIndex = Math.Clamp(ZoomIndex + Math.Sign(direction), 0, Magnifications.Length - 1);
        ApplyZoom();
    }

    /// <summary>The game's handling of a hit (damage, messages); the kit's impact follows.</summary>
    protected virtual void OnHit(in RaycastHit hit, Vector3 direction, bool secondCast)
    {
    }

    /// <summary>After each shot that left, before <see cref="Fired"/>; <paramref name="shot"/> is where it is foreseen to land.</summary>
    protected virtual void OnShotFired(in RifleShot shot)
    {
    }

    /// <summary>A bullet took to the air as flight <paramref name="flight"/>, foreseen to land as <paramref name="foreseen"/>.</summary>
    protected virtual void OnLaunched(in RifleShot foreseen, int flight)
    {
    }

    /// <summary>
    /// Each straight piece a bullet has flown, up to where it struck; <paramref name="along"/> is
    /// a unit direction, <paramref name="landed"/> marks the last piece (told after the landing).
    /// </summary>
    protected virtual void OnFlownPiece(Vector3 from, Vector3 along, float length, bool landed)
    {
    }

    /// <summary>The flight whose landing is being handled now; -1 for a shot that landed as it left.</summary>
    protected int LandingFlight { get; private set; } = -1;

    /// <summary>After a shot landed and its hit was handled, before <see cref="Landed"/>.</summary>
    protected virtual void OnShotLanded(in RifleShot shot)
    {
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (RifleController)base.CloneForTemplate();
        copy._hits = CopyList(_hits);
        copy.PassedTriggers = CopyList(PassedTriggers);
        copy._flights = new Flight[_flights.Length];
        return copy;
    }

    protected internal override void Start()
    {
        if (Camera != null && !(BaseFieldOfView > 0f))
        {
            BaseFieldOfView = Camera.FieldOfView;
        }
        if (Model != null)
        {
            _modelRest = Model.LocalPosition;
            _modelRestRotation = Model.LocalRotation;
        }
        MuzzleFlash?.SetActive(false);
        ApplyZoom();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (_sinceShot < float.PositiveInfinity)
        {
            _sinceShot += dt;
        }
        if (_boltPending && _sinceShot >= FireInterval * 0.4f)
        {
            // The bolt is worked part-way through the cycle; the round is in once it closes.
            _boltPending = false;
            if (ShotSource != null && BoltClip != null)
            {
                ShotSource.PlayOneShot(BoltClip, 0.6f);
            }
        }
        if (!Loaded && !Semiautomatic && _sinceShot >= FireInterval)
        {
            Loaded = true;
        }
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
            {
                MuzzleFlash?.SetActive(false);
            }
        }
        Sway(dt);
        _kick = Mathf.MoveTowards(_kick, 0f, 0.5f * dt);
        if (Model != null)
        {
            Model.LocalPosition = _modelRest - new Vector3(0f, 0f, _kick);
            float lift = RecoilDistance > 0f ? RecoilLift * _kick / RecoilDistance : 0f;
            Model.LocalRotation = _modelRestRotation * Rotations.Euler(-lift, 0f, 0f);
        }
    }

    protected internal override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < _flights.Length; i++)
        {
            if (_flights[i].Active && !_flights[i].Held)
            {
                Advance(i, dt);
            }
        }
    }

    private void Land(in RifleShot shot)
    {
        LastShot = shot;
        ShotsLanded++;
        if (shot.HasHit)
        {
            OnHit(shot.Hit, shot.Direction, shot.SecondCast);
            Impacts?.Play(shot.Hit);
        }
        OnShotLanded(shot);
        Landed?.Invoke(shot);
    }

    /// <summary>A bullet in the air: where it left, how fast, how long and how far it has flown.</summary>
    private struct Flight
    {
        public bool Active;
        public bool Held;
        public Vector3 Origin;
        public Vector3 Velocity;
        public Vector3 At;
        public float Time;
        public float Travelled;
    }

    // A bolt action has one bullet up at a time; a few spare for a quick semi-automatic.
    private Flight[] _flights = new Flight[8];

    /// <summary>A free flight from the eye along the launch of the aim; -1 when all are up (the shot then lands at once).</summary>
    private int Launch()
    {
        for (int i = 0; i < _flights.Length; i++)
        {
            if (!_flights[i].Active)
            {
                var eye = Camera != null ? Camera.Transform : Transform;
                _flights[i] = new Flight
                {
                    Active = true,
                    Origin = eye.Position,
                    Velocity = MuzzleSpeed * Ballistics.LaunchDirection(eye.Forward, eye.Up, MuzzleSpeed, Gravity, ZeroRange),
                    At = eye.Position,
                };
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Carries a flight <paramref name="dt"/> seconds along its arc in straight pieces of at most
    /// <see cref="FlightSegment"/>; the first solid hit lands it, its distance straight from where
    /// it left; past <see cref="Range"/> it lands as a miss.
    /// </summary>
    private void Advance(int index, float dt)
    {
        ref var f = ref _flights[index];
        var g = new Vector3(0f, -Gravity, 0f);
        float piece = MathF.Max(1f, FlightSegment) / MuzzleSpeed;
        float until = f.Time + dt;
        while (f.Time < until && f.Travelled < Range)
        {
            float t = MathF.Min(f.Time + piece, until);
            Vector3 next = f.Origin + (f.Velocity * t) + (0.5f * t * t * g);
            Vector3 span = next - f.At;
            float length = span.Length();
            if (length < 1e-4f)
            {
                break;
            }
            Vector3 along = span / length;
            float reach = MathF.Min(length, Range - f.Travelled);
            if (Trace(f.At, along, reach, out var hit))
            {
                float flight = f.Time + ((t - f.Time) * hit.Distance / length);
                Vector3 heading = Vector3.Normalize(f.Velocity + (g * flight));
                hit.Distance = Vector3.Distance(f.Origin, hit.Point);
                var shot = new RifleShot(f.Origin, heading, true, hit, false, flight);
                f.Active = false;
                LandingFlight = index;
                Land(shot);
                Flown(f.Origin, f.Velocity, flight, hit.Point);
                return;
            }
            f.Travelled += length;
            f.Time = t;
            f.At = next;
        }
        if (f.Travelled >= Range)
        {
            var shot = new RifleShot(f.Origin, Vector3.Normalize(f.Velocity + (g * f.Time)), false, default, false, f.Time);
            f.Active = false;
            LandingFlight = index;
            Land(shot);
            Flown(f.Origin, f.Velocity, f.Time, f.At);
        }
    }

    /// <summary>
    /// Walks the arc a landed bullet flew, piece by piece, for <see cref="OnFlownPiece"/>: what it
    /// passed hears it once it is down, never before it has arrived.
    /// </summary>
    private void Flown(Vector3 origin, Vector3 velocity, float until, Vector3 landing)
    {
        var g = new Vector3(0f, -Gravity, 0f);
        float piece = MathF.Max(1f, FlightSegment) / MuzzleSpeed;
        Vector3 p = origin;
        for (float t = 0f; t < until; t += piece)
        {
            float next = t + piece;
            Vector3 to = next >= until ? landing : origin + (velocity * next) + (0.5f * next * next * g);
            Vector3 span = to - p;
            float length = span.Length();
            if (length > 1e-4f)
            {
                OnFlownPiece(p, span / length, length, next >= until);
            }
            p = to;
        }
    }

    private RifleShot Cast()
    {
        var eye = Camera != null ? Camera.Transform : Transform;
        Vector3 origin = eye.Position;
        Vector3 dir = eye.Forward;
        PassedTriggers.Clear();
        bool found;
        RaycastHit hit;
        Vector3 landing;
        Vector3 heading = dir;
        float flight = 0f;
        if (MuzzleSpeed > 0f)
        {
            found = Fly(origin, dir, eye.Up, out hit, out heading, out landing, out flight);
        }
        else
        {
            found = Trace(origin, dir, Range, out hit);
            landing = found ? hit.Point : origin + (dir * Range);
        }
        if (Muzzle != null)
        {
            Vector3 from = Muzzle.Position;
            Vector3 span = landing - from;
            float length = span.Length();
            // Stop just short of the aim point, or the aimed surface itself would count again.
            if (length > 0.1f && Physics.Raycast(from, span, out var near, length - 0.05f, HitMask) && !IsOwn(near.Collider)
                && (!found || near.Collider != hit.Collider))
            {
                return new RifleShot(from, span / length, true, near, true, near.Distance / MathF.Max(1f, MuzzleSpeed));
            }
        }
        return new RifleShot(origin, heading, found, hit, false, flight);
    }

    /// <summary>
    /// The bullet's arc, piece by piece: each straight piece is a ray; the first solid hit ends
    /// the flight, its distance made straight from the shooter.
    /// </summary>
    private bool Fly(Vector3 origin, Vector3 aim, Vector3 eyeUp, out RaycastHit hit, out Vector3 heading, out Vector3 landing, out float flight)
    {
        Vector3 velocity = MuzzleSpeed * Ballistics.LaunchDirection(aim, eyeUp, MuzzleSpeed, Gravity, ZeroRange);
        var g = new Vector3(0f, -Gravity, 0f);
        float step = MathF.Max(1f, FlightSegment) / MuzzleSpeed;
        Vector3 p = origin;
        float travelled = 0f;
        float t = 0f;
        hit = default;
        while (travelled < Range)
        {
            Vector3 next = origin + (velocity * (t + step)) + (0.5f * (t + step) * (t + step) * g);
            Vector3 span = next - p;
            float length = span.Length();
            if (length < 1e-4f)
            {
                break;
            }
            Vector3 along = span / length;
            if (Trace(p, along, MathF.Min(length, Range - travelled), out hit))
            {
                flight = t + (step * hit.Distance / length);
                heading = Vector3.Normalize(velocity + (g * flight));
                landing = hit.Point;
                hit.Distance = Vector3.Distance(origin, hit.Point);
                return true;
            }
            travelled += length;
            t += step;
            p = next;
        }
        heading = Vector3.Normalize(velocity + (g * t));
        landing = p;
        flight = t;
        return false;
    }

    /// <summary>One straight ray: the nearest solid hit that is not the shooter; trigger volumes on the way are kept.</summary>
    private bool Trace(Vector3 from, Vector3 dir, float length, out RaycastHit hit)
    {
        _hits.Clear();
        Physics.RaycastAll(from, dir, _hits, length, HitMask, hitTriggers: true);
        foreach (var h in _hits)
        {
            if (IsOwn(h.Collider))
            {
                continue;
            }
            if (h.Collider.IsTrigger)
            {
                // A flight traced in many short pieces meets the same volume again and again.
                if (!Passed(h.Collider))
                {
                    PassedTriggers.Add(h);
                }
                continue;
            }
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// The scoped aim wanders in a slow figure of two sines; a held breath nearly stills it for
    /// <see cref="BreathSeconds"/>, then it wanders more until the breath is let go and caught.
    /// </summary>
    private void Sway(float dt)
    {
        bool holding = Zoomed && HoldBreath;
        float breath = BreathLeft;
        if (holding && !_winded)
        {
            breath -= dt;
            if (breath <= 0f)
            {
                breath = 0f;
                _winded = true;
            }
        }
        else if (!holding)
        {
            breath = MathF.Min(BreathSeconds, breath + (dt * BreathSeconds / 3f));
            if (_winded && breath >= BreathSeconds * 0.5f)
            {
                _winded = false;
            }
        }
        _breath = breath;
        float want = !Zoomed ? 0f : _winded ? SwayDegrees * WindedSwayFactor : holding ? SwayDegrees * HeldSwayFactor : SwayDegrees;
        _sway = Mathf.MoveTowards(_sway, want, SwayDegrees * 2f * dt);
        _swayTime += dt;
        if (Player != null)
        {
            Player.AimOffset = _sway * new Vector2(MathF.Sin(_swayTime * 0.83f), 0.7f * MathF.Sin((_swayTime * 1.31f) + 1.1f));
        }
    }

    private bool Passed(Collider c)
    {
        for (int i = 0; i < PassedTriggers.Count; i++)
        {
            if (PassedTriggers[i].Collider == c)
            {
                return true;
            }
        }
        return false;
    }

    private bool IsOwn(Collider c)
    {
        var owner = Player != null ? Player.Transform : Transform;
        return c.Transform == owner || c.Transform.IsChildOf(owner);
    }

    private void Recoil()
    {
        Player?.Kick(Zoomed ? RecoilDegrees * 0.6f : RecoilDegrees);
        _kick = RecoilDistance;
        if (MuzzleFlash != null)
        {
            MuzzleFlash.SetActive(true);
            _flashLeft = 0.06f;
        }
        if (ShotSource != null && ShotClip != null)
        {
            ShotSource.PlayOneShot(ShotClip);
        }
    }

    private void ApplyZoom()
    {
        float magnification = Zoomed ? Magnification : 1f;
        if (Camera != null)
        {
            // The lens narrows the view by the magnification: tan(fov/2) shrinks by that factor.
            float half = MathF.Atan(MathF.Tan(BaseFieldOfView * 0.5f * Mathf.Deg2Rad) / magnification);
            Camera.FieldOfView = 2f * half * Mathf.Rad2Deg;
        }
        if (Player != null)
        {
            Player.LookScale = Zoomed ? _scopedLookScale / magnification : 1f;
        }
        Model?.SceneObject.SetActive(!Zoomed);
    }
}
