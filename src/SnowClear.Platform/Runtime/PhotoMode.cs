using System.Globalization;
using System.Numerics;
using System.Text;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Photo mode: the game stands still (a frame in photo mode runs no script, physics step, clock,
/// timed call or routine), the HUD goes, and a free camera flies through the frozen scene to take
/// pictures. Nothing of the game is touched, and the game's input is put back as the last played
/// frame left it, so the frame after a photo break plays exactly as it would have without it.
/// The host draws through <see cref="Rotation"/>, <see cref="Position"/> and
/// <see cref="FieldOfView"/> while <see cref="IsActive"/>, and answers <see cref="TakeCapture"/>.
/// </summary>
public sealed class PhotoMode
{
    public const KeyCode ToggleKey = KeyCode.F10;

    /// <summary>How long "Saved …" stays on screen, in real seconds.</summary>
    public const float NoteSeconds = 2f;

    public const float MoveSpeed = 6f;
    public const float FastFactor = 4f;
    public const float MouseDegreesPerPixel = 0.15f;
    public const float StickDegreesPerSecond = 110f;
    public const float MinFieldOfView = 10f;
    public const float MaxFieldOfView = 100f;
    public const float FieldOfViewPerNotch = 4f;
    public const float FieldOfViewPerSecond = 35f;
    public const float RollPerSecond = 45f;
    public const float MaxRoll = 90f;

    public const string KeyboardHint = "PHOTO   W A S D fly, Q / E down / up, Shift faster   mouse or arrows look   wheel or R / F zoom   Z / X roll   Enter or F12 saves   F10 or Esc leaves";
    public const string PadHint = "PHOTO   left stick flies, LB / RB down / up, stick press faster   right stick looks   LT / RT zoom   d-pad rolls   A saves   B leaves";

    private readonly GameRuntime _runtime;
    private readonly InputState.Snapshot _gameInput = new();
    private bool _gameInputFresh;
    private bool _focusAtEntry;
    private float _noteLeft;

    internal PhotoMode(GameRuntime runtime) => _runtime = runtime;

    public bool IsActive { get; private set; }

    /// <summary>Whether the scene on show may be photographed; the game sets it while a level is on.</summary>
    public bool Available { get; set; }

    /// <summary>Switched off by whatever must see every frame run (a replay player).</summary>
    public bool Allowed { get; set; } = true;

    public bool CanEnter => Available && Allowed && !IsActive;

    /// <summary>Where pictures go; the desktop host sets the user's pictures folder, tests a folder of their own.</summary>
    public string? PicturesFolder { get; set; }

    /// <summary>Dates the file names; without one they are only counted.</summary>
    public IWallClock? Clock { get; set; }

    /// <summary>Names the pictures: "level-3".</summary>
    public string Subject { get; set; } = "picture";

    public Vector3 Position { get; private set; }
    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    public float Roll { get; private set; }
    public float FieldOfView { get; private set; } = 60f;
    public Quaternion Rotation => Rotations.Euler(Pitch, Yaw, Roll);

    /// <summary>The camera that drew when the break began: its clip planes, layers and sky stay.</summary>
    public Camera? Source { get; private set; }

    /// <summary>The short line after a picture ("Saved …" or why not), shown for <see cref="NoteSeconds"/>.</summary>
    public string? Note => _noteLeft > 0f ? _note : null;
    private string? _note;

    /// <summary>The keys of photo mode for the device the player used last; not in the pictures.</summary>
    public string Hint => _runtime.Input.LastDevice == InputDevice.Gamepad ? Say("photo.pad", PadHint) : Say("photo.keys", KeyboardHint);

    /// <summary>
    /// The game's words for the key line and the notes by id ("photo.keys"), in the player's
    /// language; the id back (or unset) keeps the English. The hint is asked every frame: no allocating.
    /// </summary>
    public Func<string, string>? Words { get; set; }

    private string Say(string id, string english) => Words?.Invoke(id) is { } text && text != id ? text : english;

    private string? _pendingCapture;

    /// <summary>Starts a break now (the pause panel's button): the rest of this frame already draws the photo view.</summary>
    public bool Enter()
    {
        if (!CanEnter)
        {
            return false;
        }
        // Mid-frame: the input is what this frame's scripts read.
        _gameInput.Take(_runtime.Input);
        Begin();
        return true;
    }

    /// <summary>Ends the break: the game's input, cursor and focus go back to how the break found them.</summary>
    public void Leave()
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        _pendingCapture = null;
        var input = _runtime.Input;
        _gameInput.PutBack(input);
        // The keys that ended the break are the player's, not the game's.
        input.HoldBackUntilReleased(ToggleKey);
        input.HoldBackUntilReleased(KeyCode.Escape);
        input.HoldBackUntilReleased(PadButtons.East);
        _runtime.Log.Info("Photo mode off");
        if (_runtime.HasFocus != _focusAtEntry)
        {
            _runtime.RaiseFocusChanged();
        }
    }

    /// <summary>The picture file the host should write this frame, if one was asked for; taken once.</summary>
    public string? TakeCapture()
    {
        string? path = _pendingCapture;
        _pendingCapture = null;
        return path;
    }

    /// <summary>Where the picture for <paramref name="path"/> is written until it is whole; not a picture's name, so a cut-off one is never taken for one.</summary>
    public static string PartOf(string path) => path + ".part";

    /// <summary>
    /// The host's picture for <see cref="TakeCapture"/>, encoded: written under <see cref="PartOf"/>
    /// and renamed once whole, so a save cut off midway leaves no empty or broken picture.
    /// </summary>
    public void SavePicture(string path, ReadOnlySpan<byte> png)
    {
        string part = PartOf(path);
        try
        {
            using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(png);
                file.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureFinished(path, e.Message);
            return;
        }
        CaptureFinished(path, null);
    }

    /// <summary>The host's answer to <see cref="TakeCapture"/>: null when the picture is written, else why not.</summary>
    public void CaptureFinished(string path, string? error)
    {
        if (error == null)
        {
            ShowNote(Say("photo.saved", "Saved {0}").Replace("{0}", path, StringComparison.Ordinal));
            _runtime.Log.Info($"Photo saved to {path}");
            return;
        }
        try
        {
            // The name was kept with an empty part file; a part of a picture helps nobody.
            File.Delete(PartOf(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        ShowNote(Say("photo.not_saved", "Could not save the picture {0}: {1}").Replace("{0}", path, StringComparison.Ordinal).Replace("{1}", error, StringComparison.Ordinal));
        _runtime.Log.Error($"Photo not saved to {path}: {error}");
    }

    /// <summary>Before the frame's input is read: keeps what the last played frame read, in case this frame starts a break.</summary>
    internal void BeforeInput(float realDelta)
    {
        if (_noteLeft > 0f && float.IsFinite(realDelta))
        {
            _noteLeft -= MathF.Max(0f, realDelta);
        }
        _gameInputFresh = CanEnter;
        if (_gameInputFresh)
        {
            _gameInput.Take(_runtime.Input);
        }
    }

    /// <summary>After the input is read: true when this frame belongs to photo mode and plays nothing.</summary>
    internal bool RunFrame(float realDelta)
    {
        var input = _runtime.Input;
        if (!IsActive)
        {
            if (!_gameInputFresh || !CanEnter || !input.GetKeyDown(ToggleKey))
            {
                return false;
            }
            Begin();
            return true;
        }
        if (input.GetKeyDown(ToggleKey) || input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButtons.East))
        {
            Leave();
            return true;
        }
        Fly(input, float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, 0.1f) : 0f);
        if (input.GetKeyDown(KeyCode.F12) || input.GetKeyDown(KeyCode.Return) || input.GetPadButtonDown(PadButtons.South))
        {
            AskForPicture();
        }
        return true;
    }

    private void Begin()
    {
        IsActive = true;
        _focusAtEntry = _runtime.HasFocus;
        var camera = Camera.FindRenderCamera(_runtime);
        Source = camera;
        if (camera != null)
        {
            Position = camera.Transform.Position;
            var f = camera.Transform.Forward;
            Yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            Pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
            FieldOfView = Math.Clamp(camera.FieldOfView, MinFieldOfView, MaxFieldOfView);
        }
        Roll = 0f;
        var input = _runtime.Input;
        // The mouse looks: locked and hidden for the break, given back as it was after.
        input.CursorLocked = true;
        input.CursorVisible = false;
        _runtime.Log.Info("Photo mode on");
    }

    private void Fly(InputState input, float dt)
    {
        var pad = input.Pad;
        float flip = input.InvertLookY ? -1f : 1f;
        var mouse = input.MouseDelta;
        // The arrow keys look as the stick does, for a player without a mouse at hand.
        float turn = pad.RightStick.X + Axis(input, KeyCode.LeftArrow, KeyCode.RightArrow);
        float tilt = pad.RightStick.Y + Axis(input, KeyCode.DownArrow, KeyCode.UpArrow);
        Yaw += (mouse.X * MouseDegreesPerPixel) + (turn * StickDegreesPerSecond * dt);
        Pitch -= ((mouse.Y * MouseDegreesPerPixel) + (tilt * StickDegreesPerSecond * dt)) * flip;
        Pitch = Math.Clamp(Pitch, -89f, 89f);
        Yaw = Rotations.Wrap360(Yaw);

        float zoom = -input.MouseScrollDelta.Y * FieldOfViewPerNotch;
        zoom += (Axis(input, KeyCode.R, KeyCode.F) + pad.LeftTrigger - pad.RightTrigger) * FieldOfViewPerSecond * dt;
        FieldOfView = Math.Clamp(FieldOfView + zoom, MinFieldOfView, MaxFieldOfView);

        float roll = Axis(input, KeyCode.X, KeyCode.Z) + (pad.Held(PadButtons.DpadLeft) ? 1f : 0f) - (pad.Held(PadButtons.DpadRight) ? 1f : 0f);
        Roll = Math.Clamp(Roll + (roll * RollPerSecond * dt), -MaxRoll, MaxRoll);

        var look = Rotation;
        var forward = Vector3.Transform(Rotations.Forward, look);
        var right = Vector3.Transform(Rotations.Right, look);
        var move = (forward * (Axis(input, KeyCode.S, KeyCode.W) + pad.LeftStick.Y))
            + (right * (Axis(input, KeyCode.A, KeyCode.D) + pad.LeftStick.X))
            + (Rotations.Up * (Axis(input, KeyCode.Q, KeyCode.E) + (pad.Held(PadButtons.RightShoulder) ? 1f : 0f) - (pad.Held(PadButtons.LeftShoulder) ? 1f : 0f)));
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }
        bool fast = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) || pad.Held(PadButtons.LeftStickPress);
        Position += move * (MoveSpeed * (fast ? FastFactor : 1f) * dt);
    }

    private static float Axis(InputState input, KeyCode minus, KeyCode plus)
        => (input.GetKey(plus) ? 1f : 0f) - (input.GetKey(minus) ? 1f : 0f);

    /// <summary>Picks the file and makes sure it can be written; the host draws into it on this frame.</summary>
    private void AskForPicture()
    {
        string? folder = PicturesFolder;
        if (string.IsNullOrEmpty(folder))
        {
            ShowNote(Say("photo.no_folder", "Could not save the picture: no pictures folder"));
            return;
        }
        string path = "";
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, FileStem());
            for (int n = 1; ; n++)
            {
                path = n == 1 ? stem + ".png" : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png";
                if (!File.Exists(path) && !File.Exists(PartOf(path)))
                {
                    break;
                }
            }
            // Keeps the name and shows now, not after the picture, that the folder takes files; the
            // picture's own name appears only when it is whole.
            using (new FileStream(PartOf(path), FileMode.CreateNew, FileAccess.Write))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ShowNote(Say("photo.not_saved_in", "Could not save the picture in {0}: {1}").Replace("{0}", folder, StringComparison.Ordinal).Replace("{1}", e.Message, StringComparison.Ordinal));
            _runtime.Log.Error($"Photo not saved in {folder}: {e.Message}");
            return;
        }
        _pendingCapture = path;
    }

    private string FileStem()
    {
        var name = new StringBuilder("SnowClear-");
        foreach (char c in Subject)
        {
            name.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '-');
        }
        if (Clock != null)
        {
            name.Append('-').Append(Clock.UtcNow.ToLocalTime().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture));
        }
        return name.ToString();
    }

    private void ShowNote(string note)
    {
        _note = note;
        _noteLeft = NoteSeconds;
    }
}
