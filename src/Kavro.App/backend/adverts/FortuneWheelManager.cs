using System.Globalization;
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

/// <summary>
/// The reward wheel: a paid-for spin turns the disc five times and onto the sector the server drew
/// for its advert in four seconds, then credits what that sector shows (the amount its ticket pays).
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const float SpinSeconds = 4f;
    public const int Sectors = 8;
    /// <summary>The award text of the sector that pays nothing.</summary>
    public const string NoAward = "null";
    private const float FullTurns = 1800f;

    private bool _isStarted;
    private readonly float[] _sectorsAngles = [45, 90, 135, 180, 225, 270, 315, 360];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;

    public const string NothingText = "Nothing this time";

    public Button? TurnButton;
    public GameObject? Circle;
    /// <summary>Says what the last spin won, empty while the wheel turns.</summary>
    public Text? ResultLabel;

    /// <summary>Where an award goes; the live backend unless a test listens.</summary>
    public Action<int>? Award { get; set; }

    public bool IsSpinning => _isStarted;
    public float StartAngle => _startAngle;

    /// <summary>The disc's turn about z as last set, unwrapped (the transform keeps it within one turn).</summary>
    public float Angle { get; private set; }

    /// <summary>The smootherstep curve the disc follows, for s in 0..1.</summary>
    public static float Eased(float s) => s * s * s * (s * (6 * s - 15) + 10);

    /// <summary>The award of a reduced stop angle: "1", "2", "3", or "null" for none.</summary>
    public static string AwardOf(float reducedStopAngle) => (int)reducedStopAngle switch
    {
        -45 => "3",
        -90 => "1",
        -135 => "2",
        -180 => "3",
        -225 => NoAward,
        -270 => "2",
        -315 => "1",
        0 => "2",
        _ => NoAward,
    };

    /// <summary>The award of a spin onto <paramref name="sector"/> (0 to 7), as its stop reads it.</summary>
    public string AwardOfSector(int sector) => AwardOf(StopAngle(sector) % 360);

    /// <summary>Five full turns clockwise and on to the sector's angle.</summary>
    private float StopAngle(int sector) => -(_sectorsAngles[sector] + FullTurns);

    /// <summary>Starts a spin onto <paramref name="sector"/>, the one the server drew (0 to 7).</summary>
    public void TurnWheel(int sector)
    {
        _currentLerpRotationTime = 0;
        _finalAngle = StopAngle(sector);
        _isStarted = true;
        if (ResultLabel != null) ResultLabel.text = "";
    }

    /// <summary>What a spin's award reads on the wheel: "+2 credits", or "Nothing this time".</summary>
    public static string ResultText(string reward) => reward == NoAward ? NothingText : "+" + reward + (reward == "1" ? " credit" : " credits");

    protected override void Update()
    {
        if (TurnButton != null)
        {
            TurnButton.Interactable = !_isStarted;
            if (TurnButton.TargetGraphic is { } look) look.Color = look.Color with { A = _isStarted ? 0.5f : 1f };
        }
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.DeltaTime;
        var ended = _currentLerpRotationTime > SpinSeconds;
        if (ended) _currentLerpRotationTime = SpinSeconds;
        var angle = _startAngle + (_finalAngle - _startAngle) * Eased(_currentLerpRotationTime / SpinSeconds);
        Angle = ended ? _finalAngle : angle;
        if (Circle != null) Circle.Transform.LocalEulerAngles = new Vector3(0, 0, Angle);
        if (!ended) return;

        _isStarted = false;
        _startAngle = _finalAngle % 360;
        GiveAwardByAngle();
    }

    public void GiveAwardByAngle()
    {
        var reward = AwardOf(_startAngle);
        if (ResultLabel != null) ResultLabel.text = ResultText(reward);
        RewardCoins(0, reward);
    }

    public void RewardCoins(int awardCoins, string reward)
    {
        if (reward == NoAward) return;
        var credits = int.Parse(reward, CultureInfo.InvariantCulture);
        if (Award != null) Award(credits);
        else GameHelper.instance?.addMoneyToStore(credits);
    }
}
