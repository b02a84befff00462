using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The recording's clock label: minutes and seconds of its stopwatch; hours are not shown.</summary>
public class TimerTxt : Component
{
    public Stopwatch? timer;
    public Text? timerTxt;

    protected override void Start()
    {
        timer ??= new Stopwatch();
        timerTxt ??= GetComponent<Text>();
    }

    protected override void Update()
    {
        if (timerTxt == null) return;
        timerTxt.text = Format(timer?.Elapsed ?? TimeSpan.Zero);
    }

    public static string Format(TimeSpan t) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);

    public void startTimer()
    {
        timer ??= new Stopwatch();
        timer.Restart();
    }

    public void resumeTimer()
    {
        timer ??= new Stopwatch();
        timer.Start();
    }

    public void stopTimer() => timer?.Stop();
}
