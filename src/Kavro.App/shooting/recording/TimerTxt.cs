using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The recording's clock label: minutes and seconds of its stopwatch; hours are not shown. While the
/// clock stands still (a paused take) its "Paused" label pulses.</summary>
public class TimerTxt : Component
{
    /// <summary>Seconds of one pulse of the "Paused" label.</summary>
    public const float PulseSeconds = 1.2f;

    public Stopwatch? timer;
    public Text? timerTxt;
    public Text? pausedTxt;

    protected override void Start()
    {
        timer ??= new Stopwatch();
        timerTxt ??= GetComponent<Text>();
    }

    protected override void Update()
    {
        if (pausedTxt is { } paused && paused.GameObject.ActiveSelf)
            paused.Color = paused.Color with { A = 0.35f + 0.65f * MathF.Abs(MathF.Cos(MathF.PI * Time.Time / PulseSeconds)) };
        if (timerTxt == null) return;
        timerTxt.text = Format(timer?.Elapsed ?? TimeSpan.Zero);
    }

    public static string Format(TimeSpan t) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);

    public void startTimer()
    {
        timer ??= new Stopwatch();
        timer.Restart();
        pausedTxt?.GameObject.SetActive(false);
    }

    public void resumeTimer()
    {
        timer ??= new Stopwatch();
        timer.Start();
        pausedTxt?.GameObject.SetActive(false);
    }

    public void stopTimer()
    {
        timer?.Stop();
        pausedTxt?.GameObject.SetActive(true);
    }
}
