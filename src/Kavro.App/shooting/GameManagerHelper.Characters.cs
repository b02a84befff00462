/*
 * Forwards character calls to the CharacterLineup that the constructor creates with this helper.
 */
namespace Kavro.App.Shooting;

/// <summary>The scene's characters and their strip (<see cref="CharacterLineup"/>).</summary>
public partial class GameManagerHelper
{
    public const int MaxCharacters = CharacterLineup.MaxCharacters;

    public CharacterLineup Lineup { get; }

    /// <summary>
    /// Does not test isCharecterSetup itself; FirstFrame and muteOrOk check it before calling.
    /// </summary>
    public void setupCharectors() => Lineup.SetUp();

    public void ActivateCharector(int pos) => Lineup.Activate(pos);

    public void onPlayerSelected(int index) => Lineup.Select(index);

    public void lookAtActiveCharector() => Lineup.LookAtActive();
}
