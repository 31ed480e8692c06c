namespace SnowClear.Desktop.Tests;

/// <summary>Tests that run the game in this process share its statics, and one sets the state folder: one at a time, alone.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
