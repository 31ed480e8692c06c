using System.Globalization;

namespace SnowClear.Platform.Runtime;

/// <summary>What an action is bound to: a key, or a mouse button (0 left, 1 right, 2 middle), or nothing.</summary>
public readonly record struct InputBinding(KeyCode Key, int MouseButton = -1)
{
    public static readonly InputBinding None = new(KeyCode.None);

    public static InputBinding Mouse(int button) => new(KeyCode.None, button);

    public bool IsMouse => MouseButton >= 0;

    public bool IsNone => Key == KeyCode.None && MouseButton < 0;

    public bool Held(InputState input) => IsMouse ? input.GetMouseButton(MouseButton) : Key != KeyCode.None && input.GetKey(Key);

    public bool Down(InputState input) => IsMouse ? input.GetMouseButtonDown(MouseButton) : Key != KeyCode.None && input.GetKeyDown(Key);

    /// <summary>As settings.json keeps it: the key's name, or "Mouse0" … "Mouse2".</summary>
    public string StoreName => IsMouse ? "Mouse" + MouseButton.ToString(CultureInfo.InvariantCulture) : Key.ToString();

    /// <summary>A stored name back: a key that exists, or a mouse button there is; anything else is no binding.</summary>
    public static bool TryParse(string name, out InputBinding binding)
    {
        binding = None;
        if (name.StartsWith("Mouse", StringComparison.Ordinal) && name.Length == 6 && name[5] is >= '0' and <= '9')
        {
            int b = name[5] - '0';
            if (b < InputState.MouseButtonCount)
            {
                binding = Mouse(b);
                return true;
            }
            return false;
        }
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out KeyCode key) && Enum.IsDefined(key))
        {
            binding = new InputBinding(key);
            return true;
        }
        return false;
    }
}
