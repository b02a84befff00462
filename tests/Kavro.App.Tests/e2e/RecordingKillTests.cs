/*
 * Runs the app twice on one data folder and one server. The first run's script starts a recording
 * and is killed a few seconds in; the test then waits until the leftover take can be played. The
 * second run's script accepts the offer to save it, and the files and the credits left on the
 * server show whether the recovery was complete. The journal read before the kill links the two
 * halves, giving the take's path and the number in its temp files' names.
 */
using System.Globalization;
using Kavro.App.Shooting;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;
using Kavro.Platform.Media;

namespace Kavro.App.Tests.E2E;

/// <summary>
/// kill -9 in the middle of a take: the take (which its ffmpeg finishes on its own) and the temp
/// files stay behind; the next start removes the temp files and saves the take to the gallery for 5 credits.
/// </summary>
public sealed class RecordingKillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [DisplayFact]
    public async Task KilledDuringATake_TheNextStartOffersIt_AndSavesItToTheGallery()
    {
        await using var server = await RealServer.StartAsync();
        var data = Path.Combine(dir, "data");
        var recordings = Path.Combine(data, GameManagerHelper.RecordingFolder);
        // The closing wait of 120 seconds keeps the app recording until the test kills it; a
        // script that ended sooner could end the take in the ordinary way.
        var record = Script("record.kscript", """
            expect-active //CongDialog
            key Escape
            wait 0.5
            click Canvas/Home/ShootBtn
            wait 0.8
            click //BottomCharacters/CHR/PlayerModel
            wait 0.4
            click //TopCharacters/CHR_0/PlayerModel
            wait 0.4
            click //CharacterPopup/Yes
            wait 1
            click Canvas/CustomizeCharecter/SaveBtn
            wait 0.4
            click //CreditPopup/PopupDialog/BottomView/Button2
            wait 2
            click Canvas/ChooseCharecter/ShootingBtn
            click Canvas/Popups/KeysLegend/PopupDialog/BottomView/Button
            expect-active mCharectors/CHR
            wait 14
            toggle Canvas/recorderBtn on
            expect-active Canvas/pauseResumeBtn
            wait 120
            """);
        string take;
        int killed;
        using (var app = KavroProcess.Start(new Dictionary<string, string?>(), "--data-dir", data, "--server", server.BaseUrl, "--script", record))
        {
            // The line appears once the script's check of the pause button is reported, so the
            // recording screen is up before the journal is looked for.
            if (!app.WaitForLine("expect-active Canvas/pauseResumeBtn", TimeSpan.FromSeconds(90)))
            {
                var ended = app.Finish(TimeSpan.FromSeconds(10));
                Assert.Fail("The take did not start:\n" + ended.Output + ended.Errors);
            }
            var journal = Assert.Single(Directory.GetFiles(recordings, "*" + ".writing"));
            // The journal is named after its take with ".writing" added: cutting those 8
            // characters from "a.mp4.writing" leaves "a.mp4".
            take = journal[..^".writing".Length];
            killed = int.Parse(File.ReadAllText(journal), CultureInfo.InvariantCulture);
            // Gives the take some length, as the saved video must later measure at least 2
            // seconds.
            await Task.Delay(TimeSpan.FromSeconds(3));
            app.Signal("KILL");
            Assert.NotNull(app.WaitForExit(TimeSpan.FromSeconds(10)));
        }
        // Its ffmpeg, left alone, finishes the take; the temp files name the killed run.
        Assert.NotEmpty(Directory.GetFiles(Path.GetTempPath(), $"kavro-sound-{killed}-*"));
        // The second run must find a finished file, and the encoder may still be writing after the
        // app is gone.
        await WaitForPlayable(take);

        var save = Script("save.kscript", """
            expect-active //InterruptedRecordingPopup
            click //InterruptedRecordingPopup/PopupDialog/BottomView/Button2
            expect-active //CreditPopup
            click //CreditPopup/PopupDialog/BottomView/Button2
            wait 3
            quit
            """);
        // The same data folder and server as before, so this run meets the interrupted take and
        // the same device's credits.
        var again = KavroProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", data, "--server", server.BaseUrl, "--script", save);
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);

        // These files were seen to exist after the kill, so finding none now shows that the second
        // run removed them.
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"kavro-sound-{killed}-*"));
        // Neither the take nor its journal may stay behind.
        Assert.Empty(Directory.GetFiles(recordings));
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(data, "VideoClips"), "*.mp4"));
        // A video that cannot be probed counts as 0 seconds and fails the range.
        Assert.InRange(MovieSound.Probe(saved) ?? 0, 2, 30);
        Assert.Single(Directory.GetFiles(Path.Combine(data, "imageClips"), "*.png"));
        // 20 to start, 5 for the character's save, 5 for the video.
        Assert.Equal(10, Assert.Single(await server.DevicesAsync()).Credits);
    }

    /// <summary>
    /// Tries up to 100 times with 100 ms between, about 10 seconds plus the probing itself; the
    /// last probe then fails the test if the take still cannot be read.
    /// </summary>
    private static async Task WaitForPlayable(string take)
    {
        for (var i = 0; i < 100 && MovieSound.Probe(take) == null; i++) await Task.Delay(100);
        Assert.NotNull(MovieSound.Probe(take));
    }
}
