/*
 * Checks the photo break, in which the game stands still while a separate camera flies and takes
 * pictures. Make builds a running world with a falling crate, a busy script and a camera, and its
 * State string is compared before, during and after a break. Other tests cover leaving, the
 * cursor, focus, allocation and the conditions under which a break may start. The picture tests
 * play the window's part: they ask for a capture, then hand over the encoded bytes or report a
 * failure. They write to a temporary folder of their own.
 */
using System.Collections;
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public sealed class PhotoModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps the cases out of
    /// each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowclear-photo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most tests write no picture and never create the folder.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Counts every call the frame makes, and keeps a timed call and a routine going.</summary>
    private sealed class Busy : Script
    {
        public int Updates, LateUpdates, FixedUpdates, Guis, TimedCalls, RoutineSteps;

        protected internal override void Start()
        {
            // First call after 0.1 s of game time, then one each 0.1 s, so a clock that ran on
            // during a break would soon change TimedCalls.
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartCoroutine(EveryFrame());
        }

        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void OnGUI() => Guis++;

        public void Tick() => TimedCalls++;

        private IEnumerator EveryFrame()
        {
            // Never ends, so one step is due in each simulated frame for as long as the object
            // lives.
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }

        public string Counts => $"{Updates} {LateUpdates} {FixedUpdates} {Guis} {TimedCalls} {RoutineSteps}";
    }

    private sealed record World(HeadlessHost Host, Busy Busy, Rigidbody Crate, Camera Camera)
    {
        public GameRuntime Runtime => Host.Runtime;
        public PhotoMode Photo => Host.Runtime.Photo;

        /// <summary>
        /// Everything that must stand still, as one text. The R format writes numbers so that they
        /// read back exactly, so even a tiny drift in position or clock makes two states differ.
        /// </summary>
        public string State => FormattableString.Invariant(
            $"{Busy.Counts} | {Crate.Position:R} {Crate.Velocity:R} {Crate.Rotation:R} | {Runtime.Time.TimeExact:R} {Runtime.Time.UnscaledTimeExact:R} {Runtime.Time.FrameCount} | {Camera.Transform.Position:R} {Camera.Transform.Rotation:R} {Camera.FieldOfView:R}");
    }

    /// <summary>
    /// Makes the world the tests start from: photo mode available and 20 frames already played,
    /// about a third of a second, so the counters, the clock and the crate are in motion.
    /// </summary>
    private static World Make()
    {
        Busy? busy = null;
        Rigidbody? crate = null;
        Camera? camera = null;
        var host = TestHost.With(s =>
        {
            var eye = s.CreateObject("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0f, 2f, -10f);
            eye.Transform.Rotation = Rotations.Euler(10f, 30f, 0f);
            camera = (Camera)eye.AddComponent(new Camera { FieldOfView = 55f });
            busy = s.CreateObject("Busy").AddComponent<Busy>();
            var box = s.CreateObject("Crate");
            // High enough that the crate is still in free fall when the break begins.
            box.Transform.Position = new Vector3(0f, 30f, 0f);
            box.AddComponent(new BoxCollider { Size = Vector3.One });
            crate = (Rigidbody)box.AddComponent(new Rigidbody { Mass = 1f });
        });
        // Without this the toggle key and Enter do nothing.
        host.Runtime.Photo.Available = true;
        host.Step(20);
        return new World(host, busy!, crate!, camera!);
    }

    [Fact]
    public void ABreakRunsNoScriptPhysicsClockTimedCallOrRoutineWhileTheCameraFlies()
    {
        var w = Make();
        var host = w.Host;
        // Taken before the toggle key, so the frame that starts the break must leave the game
        // untouched too.
        string before = w.State;
        Assert.True(w.Crate.Velocity.Y < -1f, "the premise: the crate is falling");

        // The tap runs its own frame: the break is on afterwards without a Step.
        host.TapKey(PhotoMode.ToggleKey);
        Assert.True(w.Photo.IsActive);
        Assert.False(host.Runtime.LastFrameSimulated);
        // It starts where the game's camera is and looks where it looks.
        Assert.Equal(w.Camera.Transform.Position, w.Photo.Position);
        // Directions are compared instead of quaternions, since two different quaternions can mean
        // the same rotation. A dot product of 0.9999 allows less than one degree.
        Assert.True(Vector3.Dot(w.Camera.Transform.Forward, Vector3.Transform(Rotations.Forward, w.Photo.Rotation)) > 0.9999f);
        Assert.Equal(55f, w.Photo.FieldOfView);
        Assert.Equal(PhotoMode.KeyboardHint, w.Photo.Hint);

        // Keys, mouse and pad all at once for a while.
        host.SetKey(KeyCode.W, true);
        host.SetKey(KeyCode.LeftShift, true);
        host.SetKey(KeyCode.E, true);
        host.SetKey(KeyCode.Z, true);
        host.SetKey(KeyCode.R, true);
        host.SetGamepad(new GamepadState(new Vector2(0.5f, 0f), new Vector2(0f, 0.4f), 0f, 0f, PadButtons.RightShoulder));
        // Sixty frames are about one second, in which a game left running would have changed all
        // its counters.
        for (int i = 0; i < 60; i++)
        {
            host.SetPointer(new Vector2(640f, 360f), new Vector2(12f, 3f));
            host.Step();
        }
        host.SetScroll(new Vector2(0f, 2f));
        host.Step();
        // Not one counter, position or clock value may differ after all those frames.
        Assert.Equal(before, w.State);
        // Guards the check above: the input must really have moved the photo camera, or an
        // unchanged game would prove little.
        Assert.True(Vector3.Distance(w.Photo.Position, w.Camera.Transform.Position) > 20f, $"the camera flew only to {w.Photo.Position}");
        Assert.True(w.Photo.Position.Y > w.Camera.Transform.Position.Y + 5f);
        Assert.True(w.Photo.Roll > 30f);
        Assert.True(w.Photo.FieldOfView < 30f);
        // The pad was used last: the hint names its buttons.
        Assert.Equal(PhotoMode.PadHint, w.Photo.Hint);

        foreach (var key in new[] { KeyCode.W, KeyCode.LeftShift, KeyCode.E, KeyCode.Z, KeyCode.R })
        {
            host.SetKey(key, false);
        }
        // The East button ends the break; the keys are released first so that none of them is down
        // when the game takes over.
        host.SetGamepad(new GamepadState(Vector2.Zero, Vector2.Zero, 0f, 0f, PadButtons.East));
        host.Step();
        Assert.False(w.Photo.IsActive);
        // The frame that ends the break does not simulate either.
        Assert.Equal(before, w.State);
        host.SetGamepad(default);

        // The game goes on from the very frame it stood still at.
        var crateAt = w.Crate.Position;
        int updates = w.Busy.Updates;
        double time = host.Runtime.Time.TimeExact;
        host.Step();
        Assert.True(host.Runtime.LastFrameSimulated);
        Assert.Equal(updates + 1, w.Busy.Updates);
        // The clock advances by one frame only, so the length of the break is not made up.
        Assert.Equal(time + host.FrameDelta, host.Runtime.Time.TimeExact, 9);
        // One frame is enough to move the crate: 20 frames (0.333 s) hold 16 steps of 0.02 s and
        // 21 frames (0.35 s) hold 17, so a physics step falls in this one.
        Assert.NotEqual(crateAt, w.Crate.Position);
    }

    [Theory]
    [InlineData(false, KeyCode.Escape)]
    [InlineData(true, KeyCode.Escape)]
    [InlineData(true, KeyCode.F10)]
    public void LeavingGivesTheCursorBackAndTheLeavingKeyNeverReachesTheGame(bool lockedBefore, KeyCode leaveWith)
    {
        var w = Make();
        var host = w.Host;
        // Sets the cursor state the break has to hand back; both cases are tried, since the break
        // itself locks and hides the cursor.
        host.Input.CursorLocked = lockedBefore;
        host.Input.CursorVisible = !lockedBefore;
        host.Step();

        host.TapKey(PhotoMode.ToggleKey);
        Assert.True(host.Input.CursorLocked);
        Assert.False(host.Input.CursorVisible);

        // Held down across the end of the break, as a finger stays on the key.
        host.SetKey(leaveWith, true);
        host.Step();
        Assert.False(w.Photo.IsActive);
        Assert.Equal(lockedBefore, host.Input.CursorLocked);
        Assert.Equal(!lockedBefore, host.Input.CursorVisible);
        // The key is still down, but the game must see neither the hold nor a fresh press until it
        // has been released.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Assert.False(host.Input.GetKey(leaveWith));
            Assert.False(host.Input.GetKeyDown(leaveWith));
        }
        host.SetKey(leaveWith, false);
        // A frame with the key up is needed before the game may see it again.
        host.Step();
        // The next press is the game's again (and F10 starts another break).
        host.SetKey(leaveWith, true);
        host.Step();
        Assert.True(host.Input.GetKeyDown(leaveWith));
        // With F10 the same press is seen by the game's input and also starts a new break, so that
        // frame is not simulated; with Escape the game simply runs.
        Assert.Equal(leaveWith == KeyCode.F10, w.Photo.IsActive);
        Assert.Equal(leaveWith != KeyCode.F10, host.Runtime.LastFrameSimulated);
    }

    [Fact]
    public void NeitherKeepingTheInputForABreakNorABreakAllocates()
    {
        // A scene with only a camera, so script code adds no allocations of its own to the count.
        var host = TestHost.With(s =>
        {
            var eye = s.CreateObject("Main Camera");
            eye.AddComponent(new Camera());
        });
        host.Runtime.Photo.Available = true;
        // Gives axes, buttons and keys something to keep, so the copying of input is measured with
        // real content.
        host.SetAxis(InputNames.Horizontal, 0.5f);
        host.SetButton(InputNames.Fire1, true);
        host.SetKey(KeyCode.W, true);
        // Every frame that may start a break keeps the input the game read first.
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(), callsPerWindow: 30, warmUp: 30));
        host.TapKey(PhotoMode.ToggleKey);
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(), callsPerWindow: 30, warmUp: 30));
        // Confirms that the second measurement was taken inside a break.
        Assert.True(host.Runtime.Photo.IsActive);
    }

    [Fact]
    public void NoBreakWhereTheGameOrAReplayDoesNotAllowOne()
    {
        var w = Make();
        var photo = w.Photo;
        photo.Allowed = false;
        w.Host.TapKey(PhotoMode.ToggleKey);
        // The key and the direct call are tried separately, since both must respect the flag.
        Assert.False(photo.Enter());
        Assert.False(photo.IsActive);

        // Allowed is set back so that Available alone blocks the second round; either flag is
        // enough to refuse.
        photo.Allowed = true;
        photo.Available = false;
        w.Host.TapKey(PhotoMode.ToggleKey);
        Assert.False(photo.Enter());
        Assert.False(photo.IsActive);
        // The tapped frame ran as a normal game frame.
        Assert.True(w.Runtime.LastFrameSimulated);
    }

    [Fact]
    public void FocusLostDuringABreakIsToldOnlyIfItStillHoldsWhenTheBreakEnds()
    {
        var w = Make();
        var heard = new List<bool>();
        w.Runtime.FocusChanged += heard.Add;

        Assert.True(w.Photo.Enter());
        w.Runtime.SetFocus(false);
        w.Runtime.SetFocus(true);
        w.Photo.Leave();
        // Focus went and came back within the break, so at its end nothing has changed for the
        // game to hear.
        Assert.Empty(heard);

        Assert.True(w.Photo.Enter());
        w.Runtime.SetFocus(false);
        w.Photo.Leave();
        // Held back until Leave, then told once with the state that still holds.
        Assert.Equal([false], heard);
    }

    [Fact]
    public void APictureIsNamedAfterTheLevelAndTheDateAndSaidToBeSavedForTwoSeconds()
    {
        var w = Make();
        var photo = w.Photo;
        // Neither level of this folder exists yet, so taking a picture has to create them.
        photo.PicturesFolder = Path.Combine(_folder, "Pictures", "SnowClear");
        photo.Subject = "level 3";
        // This clock stands still, so both pictures fall in the same second and must compete for
        // one name.
        photo.Clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 7, 5, 9, TimeSpan.Zero));
        w.Host.TapKey(PhotoMode.ToggleKey);

        // Takes one picture from key press to saved file and returns its path, checking on the way
        // that the request is handed out once and that the name stays unused until the bytes are
        // complete.
        string Take(KeyCode key)
        {
            w.Host.SetKey(key, true);
            w.Host.Step();
            w.Host.SetKey(key, false);
            string? path = photo.TakeCapture();
            Assert.NotNull(path);
            // Taking the request clears it; a second call finds nothing, so one key press cannot
            // be saved twice.
            Assert.Null(photo.TakeCapture());
            // Until the picture is whole, its name is not there: only the part file holds it.
            Assert.False(File.Exists(path));
            // The part file exists but is empty: it is made before any picture data arrives.
            Assert.Equal(0, new FileInfo(PhotoMode.PartOf(path)).Length);
            // The window's part: hand the encoded picture over.
            photo.SavePicture(path, [1, 2, 3]);
            Assert.False(File.Exists(PhotoMode.PartOf(path)));
            return path;
        }

        string first = Take(KeyCode.F12);
        // The file name uses local time, so the expected stamp is converted in the same way and
        // the test holds in any time zone.
        string stamp = new DateTimeOffset(2026, 12, 24, 7, 5, 9, TimeSpan.Zero).ToLocalTime().ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Path.Combine(photo.PicturesFolder, $"SnowClear-level-3-{stamp}.png"), first);
        Assert.Equal($"Saved {first}", photo.Note);
        // The same second again: counted on, never written over.
        string second = Take(KeyCode.Return);
        Assert.EndsWith($"{stamp}-2.png", second);
        // The first picture still has its three bytes after the second was saved.
        Assert.Equal(3, new FileInfo(first).Length);

        // For a note of two seconds this is about 120 frames, plus two to cover rounding. The note
        // runs out by frames, as the wall clock never moves.
        w.Host.Step((int)(PhotoMode.NoteSeconds / w.Host.FrameDelta) + 2);
        Assert.Null(photo.Note);
        Assert.True(photo.IsActive);
    }

    [Fact]
    public void APicturesFolderThatCannotBeWrittenOrAFailedPictureShowsANoteAndTheBreakGoesOn()
    {
        var w = Make();
        var photo = w.Photo;
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not a folder");
        File.WriteAllText(blocker, "");
        // A path below an ordinary file can never become a folder, so creating it fails on any
        // system.
        photo.PicturesFolder = Path.Combine(blocker, "SnowClear");
        w.Host.TapKey(PhotoMode.ToggleKey);

        w.Host.TapKey(KeyCode.F12);
        // The failure comes before a capture is offered, so the window has nothing to write.
        Assert.Null(photo.TakeCapture());
        Assert.StartsWith($"Could not save the picture in {photo.PicturesFolder}: ", photo.Note);
        Assert.Contains(w.Host.Errors(), e => e.StartsWith("Photo not saved", StringComparison.Ordinal));
        Assert.True(photo.IsActive);

        // The folder takes the file, the window cannot write it: the empty file goes again.
        photo.PicturesFolder = _folder;
        w.Host.TapPad(PadButtons.South);
        string path = photo.TakeCapture()!;
        Assert.True(File.Exists(PhotoMode.PartOf(path)));
        // Reports a failure in place of SavePicture; the part file is removed and the reason goes
        // into the note.
        photo.CaptureFinished(path, "the file could not be written");
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(PhotoMode.PartOf(path)));
        Assert.Equal($"Could not save the picture {path}: the file could not be written", photo.Note);

        // With no folder there is no path to name, so the note has its own wording.
        photo.PicturesFolder = null;
        w.Host.TapKey(KeyCode.F12);
        Assert.Equal("Could not save the picture: no pictures folder", photo.Note);
        Assert.True(photo.IsActive);
    }

    [Fact]
    public void ASaveCutOffMidwayLeavesNoPictureUnderTheNameAndTheNextPictureCountsOn()
    {
        var w = Make();
        var photo = w.Photo;
        photo.PicturesFolder = Path.Combine(_folder, "Pictures");
        photo.Subject = "level 3";
        photo.Clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 7, 5, 9, TimeSpan.Zero));
        w.Host.TapKey(PhotoMode.ToggleKey);

        w.Host.TapKey(KeyCode.F12);
        string cut = photo.TakeCapture()!;
        // Killed while the window was writing: half a picture in the part file, nothing more.
        File.WriteAllBytes(PhotoMode.PartOf(cut), [0x89, 0x50]);
        // A part file does not end in .png, so a picture viewer looking for that ending would not
        // find the half picture.
        Assert.Empty(Directory.GetFiles(photo.PicturesFolder, "*.png"));

        w.Host.TapKey(KeyCode.F12);
        string next = photo.TakeCapture()!;
        // The clock has not moved, yet the name of the cut picture is not given out again,
        // although no finished picture carries it.
        Assert.NotEqual(cut, next);
        photo.SavePicture(next, [1, 2, 3]);
        Assert.Equal([next], Directory.GetFiles(photo.PicturesFolder, "*.png"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(next));
        Assert.Equal($"Saved {next}", photo.Note);
    }
}
