using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.Media;

namespace Kavro.Platform.Tests.Media;

/// <summary>What a recorder's process leaves when it ends mid-take, told apart by the process id it names.</summary>
public sealed class RecordingLeftoversTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-leftovers-").FullName;
    private readonly int gone = GoneProcessId();

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void InterruptedTakes_AreThoseWhoseWriterIsGone_NewestFirst()
    {
        var older = Take("rec_1.mp4", gone, DateTime.UtcNow.AddMinutes(-5));
        var newer = Take("rec_2.mp4", gone, DateTime.UtcNow);
        Take("rec_3.mp4", Environment.ProcessId, DateTime.UtcNow);
        File.WriteAllText(Path.Combine(folder, "rec_4.mp4"), "finished, no journal");
        var orphanJournal = RecordingLeftovers.JournalOf(Path.Combine(folder, "rec_5.mp4"));
        File.WriteAllText(orphanJournal, gone.ToString(CultureInfo.InvariantCulture));
        var unreadable = Take("rec_6.mp4", gone, DateTime.UtcNow.AddMinutes(-9));
        File.WriteAllText(RecordingLeftovers.JournalOf(unreadable), "not a number");

        Assert.Equal([newer, older, unreadable], RecordingLeftovers.InterruptedTakes(folder));
        Assert.False(File.Exists(orphanJournal));

        RecordingLeftovers.Forget(newer);
        Assert.True(File.Exists(newer));
        Assert.Equal([older, unreadable], RecordingLeftovers.InterruptedTakes(folder));
    }

    [Fact]
    public async Task StaleTempFiles_OfGoneProcesses_AreRemoved_AndAnEncoderWaitingOnThePipeGoesOn()
    {
        // A folder of its own: programs other tests start clean the shared temp folder at the same time.
        var stalePipe = Path.Combine(folder, $"kavro-sound-{gone}-{Guid.NewGuid():N}.f32");
        var staleText = stalePipe + ".txt";
        var ownPipe = RecordingLeftovers.NewSoundPipePath(folder);
        var ownText = RecordingLeftovers.StampFileOf(ownPipe);
        foreach (var fifo in new[] { stalePipe, ownPipe }) Assert.True(Process.Start("mkfifo", [fifo]).WaitForExit(10_000));
        File.WriteAllText(staleText, "mark");
        File.WriteAllText(ownText, "mark");
        try
        {
            // An ffmpeg whose writer died before it opened: it waits in its open for a writer.
            var reading = Task.Factory.StartNew(() =>
            {
                using var reader = new FileStream(stalePipe, FileMode.Open, FileAccess.Read);
                return reader.ReadByte();
            }, TaskCreationOptions.LongRunning);
            await Task.Delay(100);

            var removed = RecordingLeftovers.RemoveStaleTempFiles(folder);

            Assert.Contains(stalePipe, removed);
            Assert.Contains(staleText, removed);
            Assert.DoesNotContain(ownPipe, removed);
            Assert.False(File.Exists(stalePipe) || File.Exists(staleText));
            Assert.True(File.Exists(ownPipe) && File.Exists(ownText));
            // The waiting reader was let go: it reads the end of the pipe.
            Assert.Equal(-1, await reading.WaitAsync(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            foreach (var f in new[] { stalePipe, staleText, ownPipe, ownText }) File.Delete(f);
        }
    }

    private string Take(string name, int writer, DateTime written)
    {
        var take = Path.Combine(folder, name);
        File.WriteAllText(take, "movie");
        File.SetLastWriteTimeUtc(take, written);
        File.WriteAllText(RecordingLeftovers.JournalOf(take), writer.ToString(CultureInfo.InvariantCulture));
        return take;
    }

    // The id of a process that has ended.
    private static int GoneProcessId()
    {
        using var process = Process.Start("true")!;
        process.WaitForExit();
        return process.Id;
    }
}
