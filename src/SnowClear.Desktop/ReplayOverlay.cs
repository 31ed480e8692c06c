using System.Globalization;
using SnowClear.Game.Replay;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Replay;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop;

/// <summary>What the replay player shows of itself: the title, its state, the clock, the check, a note while it seeks.</summary>
public sealed record ReplayOverlayState(string Title, string State, string Clock, string Check, bool Mismatch, float Done, float? SeekMarker, string? Note)
{
    /// <summary>Seconds of play at the end of each frame of <paramref name="file"/>, for the clock and for seeking by time.</summary>
    public static double[] FrameTimes(ReplayFile file)
    {
        var times = new double[file.FrameCount + 1];
        int i = 0;
        foreach (float d in file.FrameDeltas())
        {
            times[i + 1] = times[i] + d;
            i++;
        }
        return times;
    }

    public static string TitleOf(ReplayFile file, string path)
    {
        string result = file.Get("result") ?? "";
        return Words.Format("player.title", ReplayLibrary.CardLine(file) + " \u00b7 " + ReplayLibrary.LevelName(file), Words.Or("replays.result." + result, result),
            file.Get("date") is { } date ? ReplayMenu.ShownDate(date) : Path.GetFileName(path));
    }

    /// <summary>The player's words for a playback at <paramref name="playback"/>'s frame.</summary>
    public static ReplayOverlayState Of(string title, ReplayFile file, double[] times, ReplayPlayback playback, bool paused, int speed, int? seekTo)
    {
        string state = seekTo != null ? Words.Get("player.seeking") : playback.Done ? Words.Get("player.end") : paused ? Words.Get("player.paused") : $"{speed}x";
        int shown = seekTo ?? playback.Frame;
        float done = file.FrameCount == 0 ? 1f : (float)playback.Frame / file.FrameCount;
        string clock = $"{ClockText(times[Math.Min(shown, file.FrameCount)])} / {ClockText(times[^1])}";
        string check = playback.Mismatch is { } m
            ? Words.Format("player.differs", Words.Number(m.Frame), string.Join(", ", m.Parts))
            : playback.Checked == 1 ? Words.Get("player.agree_one") : playback.Checked > 0 ? Words.Format("player.agree", Words.Number(playback.Checked)) : "";
        float? marker = null;
        string? note = null;
        if (seekTo is int to)
        {
            marker = (float)to / Math.Max(1, file.FrameCount);
            int from = Math.Min(playback.Frame, to);
            note = Words.Format("player.seeking_note", ClockText(times[to]), Words.Percent(to == 0 ? 100 : from * 100 / to));
        }
        return new ReplayOverlayState(title, state, clock, check, playback.Mismatch != null, done, marker, note);
    }

    private static string ClockText(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

/// <summary>The kinds of thing the player draws, each in its own colour.</summary>
public enum ReplayInk
{
    Shade,
    Band,
    Track,
    Progress,
    Marker,
    Title,
    Text,
    Good,
    Bad,
    Keys,
}

/// <summary>One thing the player draws: a filled box, or a line of text whose box is where its letters go.</summary>
public readonly record struct ReplayPiece(string Name, Rect Box, ReplayInk Ink, string? Text = null, int Pixels = 0, bool Bold = false);

/// <summary>
/// Where the window's replay player puts its band, bar and words in a window of a size, scaled
/// with the window as the game's UI is; a line too long for its room is cut with an ellipsis.
/// The game's own HUD fills the bottom of the screen too, so the controls come with a shade over
/// the play beneath, as a panel over a paused game does, and the player shows them only while
/// they are wanted (<see cref="ShowFor"/>). The player draws these pieces and the UI audit checks the same ones.
/// </summary>
public static class ReplayOverlay
{
    public static string Keys => Words.Get("player.keys");

    /// <summary>The UI's size for a window: as tall a window, as large the words (never smaller than at 720 lines).</summary>
    public static float ScaleFor(float width, float height) => MathF.Max(1f, MathF.Min(width / 1280f, height / 720f));

    /// <summary>The seek bar, in window pixels (y down).</summary>
    public static Rect Bar(float w, float h)
    {
        float s = ScaleFor(w, h);
        return new Rect(24f * s, h - (34f * s), w - (48f * s), 10f * s);
    }

    /// <summary>The band across the bottom the player's controls sit on.</summary>
    public static float BandHeight(float w, float h) => 100f * ScaleFor(w, h);

    /// <summary>Seconds the controls stay up after the viewer last moved the mouse or pressed a key, and at the start.</summary>
    public const double ShowFor = 3.0;

    /// <summary>Whether the controls are wanted: while paused, seeking, ended or differing, and for a while after a touch.</summary>
    public static bool Wanted(ReplayOverlayState state, bool paused, double sinceTouched)
        => paused || state.SeekMarker != null || state.State == Words.Get("player.end") || state.Mismatch || sinceTouched < ShowFor;

    public static List<ReplayPiece> Lay(float w, float h, ReplayOverlayState state, ITextMeasurer fonts)
    {
        float s = ScaleFor(w, h);
        int Px(float size) => Math.Max(8, (int)MathF.Round(size * s));
        var pieces = new List<ReplayPiece>(12);
        pieces.Add(new ReplayPiece("replay shade", new Rect(0f, 0f, w, h), ReplayInk.Shade));
        float band = BandHeight(w, h);
        pieces.Add(new ReplayPiece("replay band", new Rect(0f, h - band, w, band), ReplayInk.Band));
        var bar = Bar(w, h);
        float gap = 16f * s;

        ReplayPiece Line(string name, string text, float x, float y, float room, int px, bool bold, ReplayInk ink)
        {
            string shown = Fit(text, room, px, bold, fonts);
            return new ReplayPiece(name, new Rect(MathF.Round(x), MathF.Round(y), fonts.MeasureWidth(shown, px, bold), px), ink, shown, px, bold);
        }

        // The state at the right of the top row, the title in the room left of it.
        int rowPx = Px(20f);
        float top = h - (94f * s);
        float stateWidth = fonts.MeasureWidth(state.State, rowPx, true);
        pieces.Add(Line("replay state", state.State, bar.X + bar.Width - stateWidth, top, stateWidth + 1f, rowPx, true, ReplayInk.Text));
        pieces.Add(Line("replay title", state.Title, bar.X, top, bar.Width - stateWidth - gap, rowPx, true, ReplayInk.Title));

        int clockPx = Px(18f);
        float second = h - (64f * s);
        var clock = Line("replay clock", state.Clock, bar.X, second, bar.Width, clockPx, true, ReplayInk.Text);
        pieces.Add(clock);
        if (state.Check.Length > 0)
        {
            // Clear of the clock at any clock's width (an hour-long replay's is wider).
            float x = MathF.Max(bar.X + (170f * s), clock.Box.XMax + gap);
            pieces.Add(Line("replay check", state.Check, x, second, bar.XMax - x, clockPx, false, state.Mismatch ? ReplayInk.Bad : ReplayInk.Good));
        }

        pieces.Add(new ReplayPiece("replay bar", bar, ReplayInk.Track));
        if (state.Done > 0f)
        {
            pieces.Add(new ReplayPiece("replay progress", bar with { Width = bar.Width * Math.Clamp(state.Done, 0f, 1f) }, ReplayInk.Progress));
        }
        if (state.SeekMarker is float marker)
        {
            float x = bar.X + (bar.Width * Math.Clamp(marker, 0f, 1f));
            pieces.Add(new ReplayPiece("replay seek marker", new Rect(x - (1.5f * s), bar.Y - (6f * s), 3f * s, bar.Height + (12f * s)), ReplayInk.Marker));
        }

        int keysPx = Px(14f);
        pieces.Add(Line("replay keys", Keys, bar.X, h - (20f * s), bar.Width, keysPx, false, ReplayInk.Keys));

        if (state.Note is { } note)
        {
            int notePx = Px(24f);
            string shown = Fit(note, w - (64f * s), notePx, true, fonts);
            float nw = fonts.MeasureWidth(shown, notePx, true);
            var panel = new Rect(MathF.Round(((w - nw) / 2f) - gap), MathF.Round((h / 2f) - (24f * s)), MathF.Round(nw + (2f * gap)), MathF.Round(48f * s));
            pieces.Add(new ReplayPiece("replay seek note panel", panel, ReplayInk.Band));
            pieces.Add(new ReplayPiece("replay seek note", new Rect(MathF.Round((w - nw) / 2f), MathF.Round((h / 2f) - (12f * s)), nw, notePx), ReplayInk.Title, shown, notePx, true));
        }
        return pieces;
    }

    /// <summary>The text, or as much of it as fits <paramref name="room"/> followed by an ellipsis.</summary>
    public static string Fit(string text, float room, int px, bool bold, ITextMeasurer fonts)
    {
        if (fonts.MeasureWidth(text, px, bold) <= room)
        {
            return text;
        }
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (fonts.MeasureWidth(text[..mid].TrimEnd() + "…", px, bold) <= room)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo == 0 ? "" : text[..lo].TrimEnd() + "…";
    }
}
