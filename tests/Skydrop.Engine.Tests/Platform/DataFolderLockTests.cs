using System;
using System.IO;
using Xunit;

namespace Skydrop.Engine.Tests.Platform;

/// <summary>One copy of the game per data folder: a second copy is refused while the first runs, and not after.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_is_refused_while_the_first_holds_the_folder_and_welcome_after()
    {
        using (var first = new ChildProgram.Handle("hold-data-folder", dir))
        {
            Assert.Equal(ChildProgram.ReadyLine, first.FirstLine());
            Assert.Null(DataFolderLock.TryTake(dir, out _));
            using var second = new ChildProgram.Handle("hold-data-folder", dir);
            Assert.StartsWith("refused", second.FirstLine(), StringComparison.Ordinal);
        }
        using DataFolderLock? mine = DataFolderLock.TryTake(dir, out string? problem);
        Assert.NotNull(mine);
        Assert.True(mine!.Held);
        Assert.Null(problem);
        // a copy in this process is refused too
        Assert.Null(DataFolderLock.TryTake(dir, out _));
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_does_not_stop_the_game()
    {
        // a plain file where the folder should be: no lock can be made, and no other copy is running
        File.WriteAllText(dir, "not a folder");
        try
        {
            using DataFolderLock? none = DataFolderLock.TryTake(dir, out string? problem);
            Assert.NotNull(none);
            Assert.False(none!.Held);
            Assert.NotNull(problem);
        }
        finally { File.Delete(dir); }
    }
}
