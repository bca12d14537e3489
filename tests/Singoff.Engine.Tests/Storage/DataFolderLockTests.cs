/*
 * Checks that a data folder can be taken once, that a second take gets null, and that disposing
 * the first frees it.
 */
namespace Singoff.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "singoff-lock-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void ASecondTakeIsRefusedWithTheHoldersIdUntilTheFirstLetsGo()
    {
        var first = DataFolderLock.TryTake(m_Dir, out int? none);
        Assert.NotNull(first);
        Assert.True(first.held, first.problem);
        Assert.Null(none);

        Assert.Null(DataFolderLock.TryTake(m_Dir, out int? holder));
        // Both takes happen in this process, so the reported holder is its own id.
        if (!OperatingSystem.IsWindows()) Assert.Equal(Environment.ProcessId, holder);

        first.Dispose();
        using var again = DataFolderLock.TryTake(m_Dir, out _);
        Assert.True(again is { held: true });
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, recursive: true);
    }
}
