namespace Playroom.Tests;

/// <summary>
/// Tests that change what the whole process shares (the console's error stream) and so run with no
/// other test beside them.
/// </summary>
[CollectionDefinition(nameof(ProcessAlone), DisableParallelization = true)]
public sealed class ProcessAlone;
