using System.Numerics;
using Kavro.App.Data;
using Kavro.Platform.Cameras;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The scene's characters and their strip: one body per chosen record at its spawn point with its
/// holder in the strip, set up once, and the one that is active. Child i of the characters, holder i,
/// spawn point i and record i belong together.
/// </summary>
public sealed class CharacterLineup(GameManagerHelper scene)
{
    public const int MaxCharacters = 10;
    public const float GroupRadius = 3.5f;
    public const string CharacterTemplate = "PlayerModel";
    public const string StripHolderTemplate = "UI/ShottingScreen/3DUIPlayer";

    private Engine Engine => scene.Engine;

    public void Place()
    {
        if (scene.mCharectors is not { } characters) return;
        var records = scene.getSavedCharactors();
        var spawns = scene.currentEnvirment?.Find("Position");
        var limit = Math.Min(Math.Min(MaxCharacters, scene.countingStr.Count), spawns?.Transform.ChildCount ?? 0);
        if (records.Count > limit)
            Engine.Log.Warn($"{records.Count} characters were chosen but this scene has room for {limit}; the first {limit} come.");
        for (var i = 0; i < Math.Min(records.Count, limit); i++)
        {
            var record = records[i];
            var character = Engine.Resources.Instantiate(CharacterTemplate, characters.Transform);
            character.Name = record.name ?? "";
            character.Transform.Position = spawns!.Transform.GetChild(i).Position;
            record.setGameObject(character, "real");
            ShootingCharacter.Equip(character);
            if (scene.uiCharecters != null) AddHolder(scene.uiCharecters, record, i);
        }
        // The strip's card holds just the cast, so it covers no more of the scene than it must.
        if (scene.UI3DPanleLayout?.RectTransform is { } card)
            card.SizeDelta = card.SizeDelta with { X = ShootingTemplates.StripWidth(scene.uiCharecters?.Transform.ChildCount ?? 0) };
    }

    /// <summary>Once: every character gets its controller, the others turn to the first one, the first one becomes active and the tour starts.</summary>
    public void SetUp()
    {
        scene.isCharecterSetup = true;
        if (scene.mCharectors is not { } characters) return;
        var first = characters.Transform.ChildCount > 0 ? characters.Transform.GetChild(0) : null;
        foreach (var child in characters.Transform.Children)
        {
            child.GameObject.AddComponent<MainCharector>();
            if (child == first || first == null) continue;
            var look = first.Position with { Y = child.Position.Y };
            if ((look - child.Position).LengthSquared() > 1e-8f) child.Rotation = EulerMath.LookRotation(look - child.Position, Vector3.UnitY);
        }
        if (first != null) Activate(0);
        scene.enableorDisableTimelineAnimation(true);
    }

    public void Activate(int pos)
    {
        if (scene.mCharectors is not { } characters || pos < 0 || pos >= characters.Transform.ChildCount) return;
        if (scene.gameSaver != null) scene.gameSaver.actPos = pos;
        var members = new List<GroupMember>();
        foreach (var child in characters.Transform.Children)
        {
            child.GameObject.Find("Head")?.GetComponent<LipSyncRuntime>()?.setAudioStop();
            if (child.GameObject.GetComponent<MainCharector>() is { } controller)
            {
                controller.isActive = false;
                controller.resetCam();
            }
            members.Add(new GroupMember(child, 1, GroupRadius));
        }
        if (scene.targetGroup != null) scene.targetGroup.Members = members;

        var active = scene.activeCh = characters.Transform.GetChild(pos).GameObject;
        if (scene.microphoneSource != null) active.Find("Head")?.GetComponent<LipSyncRuntime>()?.setAudio(scene.microphoneSource);
        var controllerOfActive = scene.mainCharector = active.GetComponent<MainCharector>();
        if (controllerOfActive != null)
        {
            controllerOfActive.isActive = true;
            controllerOfActive.enableCam();
            controllerOfActive.lookFront();
            controllerOfActive.dropObjectTarget = scene.currentEnvirment?.Find("PickTarget");
        }
        var records = scene.getSavedCharactors();
        if (pos < records.Count) scene.changeVoiceEffect(records[pos].voiceVal);
        if (controllerOfActive != null) scene.Interactions.RestoreButtons(controllerOfActive);
        LookAtActive();
    }

    /// <summary>A click in the strip: the expression panel closes (through its toggle), then that character becomes active.</summary>
    public void Select(int index)
    {
        if (scene.UIPanelIcons?.Find("ExpressionBtn")?.GetComponent<Toggle>() is { } expressions) expressions.IsOn = false;
        Activate(index);
    }

    /// <summary>Every character watches the active one's head (the inactive ones turn their heads to it).</summary>
    public void LookAtActive()
    {
        if (scene.mCharectors is not { } characters || scene.activeCh?.Find(PlayerModel.HeadBonePath) is not { } head) return;
        foreach (var child in characters.Transform.Children)
            if (child.GameObject.GetComponent<MainCharector>() is { } controller) controller.charectorLookAt = head.Transform;
    }

    /// <summary>The record of the active character, if the line-up has one at that place.</summary>
    public CharectorObj? ActiveRecord()
    {
        var records = scene.getSavedCharactors();
        var pos = scene.gameSaver?.actPos ?? 0;
        return pos >= 0 && pos < records.Count ? records[pos] : null;
    }

    private void AddHolder(GameObject strip, CharectorObj record, int i)
    {
        var holder = Engine.Resources.Instantiate(StripHolderTemplate, strip.Transform, rect: true);
        holder.Name = record.name ?? "";
        if (holder.Find("Text")?.GetComponent<Text>() is { } label) label.text = scene.countingStr[i].ToUpperInvariant();
        var model = holder.Find("PlayerModel")!;
        record.setGameObject(model, null);
        if (i > 0 && holder.Find("Image")?.GetComponent<Image>() is { } tint) tint.Color = PlayModelClicker.Unselected;
        model.GetComponent<PlayModelClicker>()?.ui3deventListener?.AddListener(scene.onPlayerSelected);
    }
}
