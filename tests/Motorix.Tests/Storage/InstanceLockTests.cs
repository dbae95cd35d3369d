/*
 * Checks that a data folder admits one lock holder at a time, and that disposing the holder frees
 * the folder for the next caller.
 */
namespace Motorix.Tests.Storage;

public sealed class InstanceLockTests : IDisposable
{
    private readonly SecureStoreFolder _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_told_another_runs_until_the_first_ends()
    {
        using (var first = InstanceLock.TryAcquire(_f.Folder, out var firstBlocked))
        {
            Assert.NotNull(first);
            Assert.False(firstBlocked);
            // Asked while first is still held: null together with a true flag means that another
            // holder is the reason.
            Assert.Null(InstanceLock.TryAcquire(_f.Folder, out var secondBlocked));
            Assert.True(secondBlocked);
        }
        using var next = InstanceLock.TryAcquire(_f.Folder, out var nextBlocked);
        Assert.NotNull(next);
        Assert.False(nextBlocked);
    }
}
