namespace SnowClear.Desktop.Tests.Architecture.FixtureLow;

// The lower side of the architecture test's own fixture: each type is used one way from above.
public class LowBase;

public sealed class LowField;

public sealed class LowArgument;

public static class LowCalls
{
    public static int Count() => 1;
}
