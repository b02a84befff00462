using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kavro.App;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Animation;
using Kavro.Platform.Audio;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;

namespace Kavro.Tools;

/// <summary>
/// The server's three house adverts, made from our own places and characters: each clip is the
/// place in daylight with a dancing cast, the camera gliding past them, a jingle of its own and a
/// line of text in one of the watermark fonts, encoded by the recorder. The folder also gets
/// "adverts.json", the titles the server seeds its adverts with.
/// </summary>
public static class HouseAdverts
{
    public const string IndexFile = "adverts.json";
    public const int Width = 640;
    public const int Height = 360;
    public const float Seconds = 7f;
    private const float EncoderLookAheadSeconds = 6f;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private sealed record Advert(string File, string Title, string Place, string Line, string Font, string[] Dances,
        CharectorObj[] Cast, float[] Melody);

    /// <summary>The command: opens a graphics context of its own and writes the clips; 0 when all three were made.</summary>
    public static int Run(string outDir, TextWriter output)
    {
        using var context = GraphicsContext.Open();
        return Write(outDir, output);
    }

    /// <summary>Writes the clips and their index to <paramref name="outDir"/> with the current graphics context.</summary>
    /// <param name="seconds">Each clip's length (shorter for a quick check).</param>
    public static int Write(string outDir, TextWriter output, float seconds = Seconds)
    {
        Directory.CreateDirectory(outDir);
        var index = new List<Dictionary<string, string>>();
        foreach (var advert in Adverts())
        {
            var path = Path.Combine(outDir, advert.File);
            if (Make(advert, path, seconds) is { } error)
            {
                output.WriteLine($"{advert.File}: {error}");
                return 1;
            }
            output.WriteLine($"{advert.File}: \"{advert.Title}\", {new FileInfo(path).Length / 1024} KB");
            index.Add(new() { ["file"] = advert.File, ["title"] = advert.Title });
        }
        File.WriteAllText(Path.Combine(outDir, IndexFile), JsonSerializer.Serialize(index, Indented) + "\n");
        output.WriteLine($"Wrote {index.Count} adverts to {Path.GetFullPath(outDir)}");
        return 0;
    }

    private static string? Make(Advert advert, string path, float seconds)
    {
        var fonts = new Dictionary<string, string>(KavroApp.WatermarkFontFiles.Select(f => KeyValuePair.Create(f.Name, f.File)));
        var stamp = new TextStamp(advert.Line, Path.Combine(KavroApp.AssetsFolder, "fonts", fonts[advert.Font]), "#FFFFFFFF", FontSize: 30);
        var settings = new RecorderSettings(Width, Height, AudioMixer.OutputSampleRate, 1) { VideoBitRate = 500_000, Stamp = stamp };
        using var recorder = Mp4Recorder.Start(settings, path, out var error);
        if (recorder == null) return error;

        var stage = new PlaceStudio(advert.Place, advert.Cast.Length, advert.Cast);
        var dancers = stage.Bodies.Select((body, i) => (Animator: body.GetComponent<Animator>()!, Dance: advert.Dances[i % advert.Dances.Length])).ToList();
        var (centre, from) = Framing(stage);
        foreach (var body in stage.Bodies)
            body.Transform.LookAt(new Vector3(centre.X + from.X, body.Transform.Position.Y, centre.Z + from.Z));
        // All the sound goes first, as the encoder reads both inputs before it takes many pictures; it
        // looks at several seconds of sound before it starts, so a short clip's jingle is followed by
        // silence, which the encoder cuts at the pictures' end.
        var jingle = Jingle(advert.Melody, seconds);
        var sound = new float[Math.Max(jingle.Length, (int)(EncoderLookAheadSeconds * settings.SampleRate))];
        jingle.CopyTo(sound, 0);
        var samplesPerFrame = settings.SampleRate / settings.FrameRate;
        for (var at = 0; at < sound.Length; at += samplesPerFrame) recorder.WriteSound(sound.AsSpan(at, Math.Min(samplesPerFrame, sound.Length - at)));
        var renderer = new SceneRenderer();
        var frames = (int)(seconds * settings.FrameRate);
        for (var frame = 0; frame < frames; frame++)
        {
            var t = frame / (float)frames;
            // A slow glide across the front of the cast, drifting a little closer.
            var angle = (t - 0.5f) * 0.7f;
            var eye = centre + Vector3.Transform(from * (1f - 0.15f * t), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            stage.Camera.Transform.Position = eye;
            stage.Camera.Transform.LookAt(centre);
            // Each dance starts again once it has settled back to the idle pose.
            foreach (var (animator, dance) in dancers)
                if (animator.GetCurrentStateInfo(0).IsName(BodyAnimations.Idle) && !animator.IsInTransition(0)) animator.Play(dance);
            stage.Engine.Frame(1f / settings.FrameRate);
            var target = renderer.RenderCamera(stage.Engine, stage.Camera, Width, Height, supersample: 2);
            byte[]? picture;
            while ((picture = recorder.RentPicture()) == null)
            {
                if (recorder.Failure is { } failure) return failure;
                Thread.Sleep(1);
            }
            target.ReadPixels(picture);
            recorder.WritePicture(picture, 1);
        }
        try
        {
            recorder.Finish().GetAwaiter().GetResult();
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    // The cast's middle at chest height, and the camera's offset from it: from the side the place's
    // selector card looks from, at a distance that shows the whole cast.
    private static (Vector3 Centre, Vector3 From) Framing(PlaceStudio stage)
    {
        var centre = stage.Bodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Transform.Position) / stage.Bodies.Count + new Vector3(0, 0.75f, 0);
        var card = stage.Tour.Keys[^1].Position - centre;
        var flat = Vector3.Normalize(new Vector3(card.X, 0, card.Z));
        return (centre, flat * 3.6f + new Vector3(0, 0.55f, 0));
    }

    // A bouncy tune of plucked notes over a soft bass, with a drum on every beat.
    private static float[] Jingle(float[] melody, float seconds)
    {
        var synth = new SoundSynth(seconds);
        var beat = seconds / melody.Length;
        for (var i = 0; i < melody.Length; i++)
        {
            var note = melody[i];
            if (note > 0) synth.Tone(i * beat, beat * 0.95f, _ => note, SoundSynth.Pluck(0.01f, beat * 0.6f), harmonics: 0.35f);
            if (i % 2 == 0) synth.Tone(i * beat, beat * 1.8f, _ => melody.Where(n => n > 0).Min() / 2, SoundSynth.Pluck(0.02f, beat, 0.5f));
            synth.Noise(i * beat, 0.08f, _ => i % 4 == 2 ? 2500 : 180, SoundSynth.Pluck(0.002f, 0.05f, 0.6f));
        }
        return synth.Normalized(0.7f);
    }

    private static CharectorObj Character(string name, string? hair, string? beard, string? mustache, string top, string bottom,
        Color hairColor, Color topColor, Color bottomColor, string? topTex = null)
    {
        var r = BodyStudio.DefaultRecord(name, topColor);
        (r.hair, r.Beard, r.Mustache, r.Top, r.Bottom, r.TopTex) = (hair, beard, mustache, top, bottom, topTex);
        r.hairColor = r.beardColor = r.mustacheColor = new SerializableColor(hairColor);
        r.BottomclothColor = new SerializableColor(bottomColor);
        return r;
    }

    // Note pitches in hertz; 0 is a rest.
    private static float Note(string name) => name == "-" ? 0 :
        440f * MathF.Pow(2, ("C C#D D#E F F#G G#A A#B ".IndexOf(name[..^1].PadRight(2), StringComparison.Ordinal) / 2 - 9 +
                             12 * (int.Parse(name[^1..], CultureInfo.InvariantCulture) - 4)) / 12f);

    private static float[] Tune(string notes) => [.. notes.Split(' ').Select(Note)];

    private static IEnumerable<Advert> Adverts()
    {
        var brown = Color.FromBytes(110, 62, 30);
        var black = Color.FromBytes(25, 20, 20);
        var blond = Color.FromBytes(230, 190, 90);
        yield return new Advert("dance-off-city.mp4", "Dance-off in the City", EnvironmentCity.Name, "Make your own with Kavro!", "Lobster",
            ["Anim-2", "Anim-4", "Anim-6"],
            [
                Character("Ravi", "Men-Hair-2", null, "Mustache-1", "Top-2", "Bottom-1", black, Color.FromBytes(204, 52, 37), Color.FromBytes(40, 50, 90)),
                Character("Mia", "Women-Hair-2", null, null, "Top-3", "Bottom-2", blond, Color.FromBytes(250, 190, 40), Color.FromBytes(60, 60, 70)),
                Character("Dev", "Men-Hair-4", "Beard-2", null, "Top-1", "Bottom-3", brown, Color.FromBytes(37, 66, 255), Color.FromBytes(30, 30, 35)),
            ],
            Tune("C5 E5 G5 E5 C5 E5 G5 C6 A5 G5 E5 G5 C5 - C5 -"));
        yield return new Advert("farm-friends.mp4", "Friends on the Farm", EnvironmentFarm.Name, "Funny videos in a minute", "SpecialElite",
            ["hi", "Anim-3", "Anim-5"],
            [
                Character("Gopal", "Men-Hair-1", "Beard-4", "Mustache-3", "Frak-1", "Bottom-1", brown, Color.FromBytes(60, 170, 90), Color.FromBytes(120, 80, 40)),
                Character("Asha", "Women-Hair-4", null, null, "Top-4", "Bottom-2", black, Color.FromBytes(230, 90, 160), Color.FromBytes(50, 60, 120), "Tex-2"),
                Character("Tom", "Men-Hair-3", null, null, "Top-2", "Bottom-3", blond, Color.FromBytes(250, 140, 30), Color.FromBytes(70, 80, 120)),
            ],
            Tune("G4 B4 D5 B4 G4 - A4 C5 E5 C5 A4 - G4 B4 D5 G5"));
        yield return new Advert("christmas-party.mp4", "A Christmas Party", EnvironmentChristmas.Name, "Dress them up, press record", "Satisfy",
            ["Anim-1", "Anim-5", "Anim-3"],
            [
                Character("Noel", "Men-Hair-4", "Beard-1", "Mustache-2", "Top-1", "Bottom-1", Color.FromBytes(235, 235, 235), Color.FromBytes(200, 30, 40), Color.FromBytes(200, 30, 40)),
                Character("Lila", "Women-Hair-1", null, null, "Top-3", "Bottom-2", brown, Color.FromBytes(40, 150, 70), Color.FromBytes(30, 30, 35), "Tex-4"),
                Character("Sam", "Men-Hair-2", null, null, "Top-4", "Bottom-3", black, Color.FromBytes(37, 66, 255), Color.FromBytes(90, 60, 40)),
            ],
            Tune("E5 E5 E5 - E5 E5 E5 - E5 G5 C5 D5 E5 - - -"));
    }
}
