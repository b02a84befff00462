using System.Globalization;
using Kavro.Platform.Storage;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The 3-2-1 count, big in the middle of the picture, between REC and the start of the recording, so
/// the cast is ready when the take begins. A setting, on unless the preference switches it off; REC
/// pressed again during the count calls the take off.
/// </summary>
public sealed class RecordingCountdown(GameManagerHelper scene)
{
    /// <summary>The preference of the setting: 1 counts down (also when it was never set), 0 starts at once.</summary>
    public const string SettingKey = "recordCountdown";
    public const int From = 3;

    private Coroutine? counting;

    public bool Enabled => scene.Engine.Services.Get<EncryptedPrefStore>().GetInt(SettingKey, 1) == 1;

    public bool Counting => counting != null;

    /// <summary>Counts <see cref="From"/> seconds down on the label, then runs <paramref name="start"/>.</summary>
    public void Begin(Action start) => counting = scene.StartCoroutine(Count(start));

    public void Cancel()
    {
        scene.StopCoroutine(counting);
        counting = null;
        scene.countdownText?.GameObject.SetActive(false);
    }

    private IEnumerator<object?> Count(Action start)
    {
        for (var n = From; n > 0; n--)
        {
            Show(n.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
        }
        counting = null;
        scene.countdownText?.GameObject.SetActive(false);
        start();
    }

    private void Show(string text)
    {
        if (scene.countdownText is not { } label) return;
        label.text = text;
        label.GameObject.SetActive(true);
    }
}
