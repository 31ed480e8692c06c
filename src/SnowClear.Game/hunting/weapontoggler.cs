using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// A weapon panel's picture carousel: one of three pictures shows, the arrows step through them and
/// wrap at either end. It only picks the picture; what the picture stands for is the panel's business.
/// </summary>
public class weapontoggler : Script
{
    public SceneObject?[] icons = [];
    public int i;

    /// <summary>How many of the pictures the arrows step through.</summary>
    protected virtual int Count => 3;

    protected override void Start() => Show(0);

    public void arrowforward()
    {
        i += 1;
        changer();
    }

    public void arrowbackward()
    {
        i -= 1;
        changer();
    }

    public void changer()
    {
        int n = Count;
        if (i < 0)
        {
            i = n - 1;
        }
        else if (i > n - 1)
        {
            i = 0;
        }
        Log.Info("i = " + i);
        Show(i);
    }

    private void Show(int visible)
    {
        // A panel laid out with fewer pictures shows what it has.
        for (int k = 0; k < Count && k < icons.Length; k++)
        {
            icons[k]?.SetActive(k == visible);
        }
    }
}
