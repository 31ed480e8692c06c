/*
 * Starts loading the scene at BuildIndex at once but holds its activation until Seconds have
 * passed, while the bar follows whichever is slower, the load or the wait.
 */
using System.Collections;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>Loads a scene in the background after a wait, filling a bar on the way.</summary>
public sealed class LoadSceneAfter : Script
{
    public float Seconds;
    public int BuildIndex;
    public Image? Bar;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var op = Scenes.LoadSceneAsync(BuildIndex);
        op.AllowSceneActivation = false;
        float t = 0f;
        while (t < Seconds)
        {
            // Unscaled time keeps the wait running even when the time scale is 0.
            t += Time.UnscaledDeltaTime;
            if (Bar != null)
            {
                // Dividing by 0.9 makes a progress of 0.9 count as a full bar. With Seconds 4, t 2
                // and progress 0.9, the fill is min(1, 0.5) = 0.5.
                Bar.FillAmount = MathF.Min(op.Progress / 0.9f, t / Seconds);
            }
            yield return null;
        }
        op.AllowSceneActivation = true;
    }
}
