[assembly: TestFramework("Playroom.Tests.CasesSideBySide", "Playroom.Tests")]

namespace Playroom.Tests;

/// <summary>
/// Tests that change what the whole process shares (the console's error stream) and so run with no
/// other test beside them.
/// </summary>
[CollectionDefinition(nameof(ProcessAlone), DisableParallelization = true)]
public sealed class ProcessAlone;

/// <summary>
/// Tests that race a real loopback peer (an HTTP server, a collector) against the stepped game clock:
/// they run apart from the rest, so a machine busy with the other tests cannot starve the peer into a
/// timeout. They are light on the machine themselves, so a few of them run at a time.
/// </summary>
[CollectionDefinition(nameof(LoopbackPeers), DisableParallelization = true)]
public sealed class LoopbackPeers : ICasesSideBySide;
