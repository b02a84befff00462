using System.Numerics;
using Kavro.App.Data;
using Kavro.Platform.Cameras;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>The scene's characters and their strip: placing them, choosing the active one.</summary>
public partial class GameManagerHelper
{
    public const int MaxCharacters = 10;
    public const float GroupRadius = 3.5f;

    /// <summary>One body per chosen record at its spawn point, and its holder in the strip.</summary>
    private void PlaceCharacters()
    {
        if (mCharectors == null) return;
        var records = getSavedCharactors();
        var spawns = currentEnvirment?.Find("Position");
        var limit = Math.Min(Math.Min(MaxCharacters, countingStr.Count), spawns?.Transform.ChildCount ?? 0);
        if (records.Count > limit)
            Engine.Log.Warn($"{records.Count} characters were chosen but this scene has room for {limit}; the first {limit} come.");
        for (var i = 0; i < Math.Min(records.Count, limit); i++)
        {
            var record = records[i];
            var character = Engine.Resources.Instantiate(CharacterTemplate, mCharectors.Transform);
            character.Name = record.name ?? "";
            character.Transform.Position = spawns!.Transform.GetChild(i).Position;
            record.setGameObject(character, "real");
            ShootingCharacter.Equip(character);

            if (uiCharecters == null) continue;
            var holder = Engine.Resources.Instantiate(StripHolderTemplate, uiCharecters.Transform, rect: true);
            holder.Name = record.name ?? "";
            if (holder.Find("Text")?.GetComponent<Text>() is { } label) label.text = countingStr[i].ToUpperInvariant();
            var model = holder.Find("PlayerModel")!;
            record.setGameObject(model, null);
            if (i > 0 && holder.Find("Image")?.GetComponent<Image>() is { } tint) tint.Color = PlayModelClicker.Unselected;
            model.GetComponent<PlayModelClicker>()?.ui3deventListener?.AddListener(onPlayerSelected);
        }
    }

    /// <summary>Once: every character gets its controller, the others turn to the first one, the first one becomes active and the tour starts.</summary>
    public void setupCharectors()
    {
        isCharecterSetup = true;
        if (mCharectors == null) return;
        var first = mCharectors.Transform.ChildCount > 0 ? mCharectors.Transform.GetChild(0) : null;
        foreach (var child in mCharectors.Transform.Children)
        {
            child.GameObject.AddComponent<MainCharector>();
            if (child == first || first == null) continue;
            var look = first.Position with { Y = child.Position.Y };
            if ((look - child.Position).LengthSquared() > 1e-8f) child.Rotation = EulerMath.LookRotation(look - child.Position, Vector3.UnitY);
        }
        if (first != null) ActivateCharector(0);
        enableorDisableTimelineAnimation(true);
    }

    public void ActivateCharector(int pos)
    {
        if (mCharectors == null || pos < 0 || pos >= mCharectors.Transform.ChildCount) return;
        if (gameSaver != null) gameSaver.actPos = pos;
        var members = new List<GroupMember>();
        foreach (var child in mCharectors.Transform.Children)
        {
            child.GameObject.Find("Head")?.GetComponent<LipSyncRuntime>()?.setAudioStop();
            if (child.GameObject.GetComponent<MainCharector>() is { } controller)
            {
                controller.isActive = false;
                controller.resetCam();
            }
            members.Add(new GroupMember(child, 1, GroupRadius));
        }
        if (targetGroup != null) targetGroup.Members = members;

        activeCh = mCharectors.Transform.GetChild(pos).GameObject;
        if (microphoneSource != null) activeCh.Find("Head")?.GetComponent<LipSyncRuntime>()?.setAudio(microphoneSource);
        mainCharector = activeCh.GetComponent<MainCharector>();
        if (mainCharector != null)
        {
            mainCharector.isActive = true;
            mainCharector.enableCam();
            mainCharector.lookFront();
            mainCharector.dropObjectTarget = currentEnvirment?.Find("PickTarget");
        }
        var records = getSavedCharactors();
        if (pos < records.Count) changeVoiceEffect(records[pos].voiceVal);
        if (mainCharector is { insideCar: false })
        {
            RestoreStateButton(ShitUpBtn, mainCharector.charectorAnimatior?.GetCurrentStateInfo(0).IsName("Shiting") == true);
            RestoreStateButton(PickDropBtn, mainCharector.isPicked);
        }
        else if (mainCharector != null)
        {
            // A driver neither sits nor can put anything down: the other character's buttons go away.
            RestoreStateButton(ShitUpBtn, false);
            RestoreStateButton(PickDropBtn, false);
        }
        if (mainCharector != null) RestoreStateButton(CarEnterExitBtn, mainCharector.insideCar);
        lookAtActiveCharector();
    }

    /// <summary>Shows a state button in its "under way" look, or hides it before switching it off, so
    /// switching off never stands anybody up or drops anything.</summary>
    private static void RestoreStateButton(Toggle? button, bool underWay)
    {
        if (button == null) return;
        if (underWay)
        {
            button.GameObject.Find("Icon")?.SetActive(false);
            button.GameObject.Find("Icon2")?.SetActive(true);
            button.IsOn = true;
            button.GameObject.SetActive(true);
        }
        else
        {
            button.GameObject.SetActive(false);
            button.IsOn = false;
        }
    }

    public void onPlayerSelected(int index)
    {
        if (UIPanelIcons?.Find("ExpressionBtn")?.GetComponent<Toggle>() is { } expressions) expressions.IsOn = false;
        ActivateCharector(index);
    }

    /// <summary>Every character watches the active one's head (the inactive ones turn their heads to it).</summary>
    public void lookAtActiveCharector()
    {
        if (mCharectors == null || activeCh?.Find(PlayerModel.HeadBonePath) is not { } head) return;
        foreach (var child in mCharectors.Transform.Children)
            if (child.GameObject.GetComponent<MainCharector>() is { } controller) controller.charectorLookAt = head.Transform;
    }
}
