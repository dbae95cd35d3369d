namespace Playroom.Tests;

/// <summary>
/// Tests that change what the whole process shares (the console's error stream) and so run with no
/// other test beside them.
/// </summary>
[CollectionDefinition(nameof(ProcessAlone), DisableParallelization = true)]
public sealed class ProcessAlone;

/// <summary>
/// Tests that race a real loopback peer (an HTTP server, a collector) against the stepped game clock:
/// they run alone, so a machine busy with the other tests cannot starve the peer into a timeout.
/// </summary>
[CollectionDefinition(nameof(LoopbackPeers), DisableParallelization = true)]
public sealed class LoopbackPeers;
