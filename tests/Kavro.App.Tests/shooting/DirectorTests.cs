/*
 * Checks the scene's director, GameManagerHelper: how it sets up characters, strip and
 * environment, what follows when another character is selected, and how the scene is left for the
 * main screen. The tests act on a ShootingHost scene, calling the director directly or clicking
 * its buttons, then read the resulting state back. A test that needs another roster, environment
 * or network state replaces the shared scene field, and the helpers read that field at each call,
 * so they follow the replacement. Effects that take time need the host to be stepped or advanced
 * before they are asserted.
 */
using System.Numerics;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.Platform.Cameras;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

public sealed class DirectorTests : IDisposable
{
    private ShootingHost scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Disposes the running scene before building the next, so two hosts never overlap; the class's
    /// Dispose then releases whichever one is current. Objects taken from the old scene must not be
    /// used afterwards.
    /// </summary>
    private void Reopen(int characters = 3, int environment = 0, int spawnPoints = 10, float tourSeconds = 12f)
    {
        scene.Dispose();
        scene = new ShootingHost(characters, environment, spawnPoints, tourSeconds);
    }

    private GameManagerHelper D => scene.Director;

    /// <summary>
    /// Reads the colour of a strip entry's image, which marks the selection: one entry is expected
    /// in the Selected colour and the rest in Unselected.
    /// </summary>
    private Color Tint(int holder) => scene.Holder(holder).Find("Image")!.GetComponent<Image>()!.Color;

    /// <summary>
    /// Calls the click handler on the strip's model directly, so the test does not depend on layout
    /// or on what is drawn above it.
    /// </summary>
    private void ClickStrip(int index)
    {
        var model = scene.Holder(index).Find("PlayerModel")!;
        model.GetComponent<PlayModelClicker>()!.OnPointerClick(new Kavro.Platform.Input.PointerEventData());
    }

    [Fact]
    public void SetUp_PlacesEachCharacterAtItsSpawnPoint_FirstActive_StripLabelledAndTinted()
    {
        var spawns = D.currentEnvirment!.Find("Position")!.Transform;
        Assert.Equal(["CHR1", "CHR2", "CHR3"], D.mCharectors!.Transform.Children.Select(c => c.Name));
        for (var i = 0; i < 3; i++)
        {
            // Character i belongs at child i of the Position object. X is compared to two
            // decimals; the remaining coordinates are left out.
            Assert.Equal(spawns.GetChild(i).Position.X, scene.Character(i).Transform.Position.X, 2);
            Assert.Equal(scene.Character(i).Name, scene.Holder(i).Name);
        }
        Assert.Equal(["ONE", "TWO", "THREE"], D.uiCharecters!.Transform.Children.Select(h => h.GameObject.Find("Text")!.GetComponent<Text>()!.text));
        Assert.Equal(PlayModelClicker.Selected, Tint(0));
        Assert.Equal(PlayModelClicker.Unselected, Tint(1));
        Assert.Equal(PlayModelClicker.Unselected, Tint(2));
        Assert.Same(scene.Controller(0), D.mainCharector);
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => scene.Controller(i).isActive));
        Assert.Equal(0, scene.Saver.actPos);
        // The camera's target group must hold the whole cast from the start, with equal weight and
        // radius, so that no character is favoured in the framing.
        Assert.Equal(3, D.targetGroup!.Members.Count);
        Assert.All(D.targetGroup.Members, m => Assert.Equal((1f, 3.5f), (m.Weight, m.Radius)));
        // The others were turned to face the first one (it stands at -X of them).
        Assert.Equal(270f, scene.Character(1).Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, scene.Character(0).Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void StripClick_ActivatesThatCharacter_LipSyncMovesToIt_VoiceFollows_TintsSwap()
    {
        Assert.True(LipSync(0).lipSync!.Enabled);
        ClickStrip(2);
        scene.Host.Step();

        Assert.Same(scene.Controller(2), D.mainCharector);
        Assert.Same(scene.Character(2), D.activeCh);
        Assert.Equal(2, scene.Saver.actPos);
        // A character that has not been active may have no lipSync yet, so a null counts as
        // switched off here. One enabled entry means the microphone moves one mouth at a time.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => LipSync(i).lipSync?.Enabled == true));
        Assert.Same(D.microphoneSource, LipSync(2).lipSync!.audioSource);
        Assert.Equal(1.2f, D.voiceChangerValue, 4);
        Assert.Equal([PlayModelClicker.Unselected, PlayModelClicker.Unselected, PlayModelClicker.Selected], Enumerable.Range(0, 3).Select(Tint));
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => scene.Controller(i).charectorCamera!.Enabled));
        // Everyone watches the new active character's head.
        var head = scene.Character(2).Find(PlayerModel.HeadBonePath)!.Transform;
        // Includes the active character itself: all three controllers share the same look-at
        // transform, the head bone of character 2.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(head, scene.Controller(i).charectorLookAt));
    }

    private LipSyncRuntime LipSync(int i) => scene.Character(i).Find("Head")!.GetComponent<LipSyncRuntime>()!;

    [Fact]
    public void CameraLock_HappensOnlyAtTheFirstActivation()
    {
        var camera = scene.Controller(0).charectorCamera!;
        // The camera starts locked behind its target and is released to free following within 0.6
        // seconds. Selecting the same character again must not bring the lock back, which the
        // cleared isFirstCamSwitch records.
        Assert.Equal(BindingMode.LockToTarget, camera.BindingMode);
        scene.Host.Advance(0.6f);
        Assert.Equal(BindingMode.SimpleFollowWithWorldUp, camera.BindingMode);
        Assert.False(scene.Controller(0).isFirstCamSwitch);

        D.onPlayerSelected(0);
        Assert.Equal(BindingMode.SimpleFollowWithWorldUp, camera.BindingMode);
        Assert.True(camera.Enabled);
    }

    [Fact]
    public void SwitchingToASeatedCharacter_ShowsStand_SwitchingAway_HidesTheButtonBeforeSwitchingItOff()
    {
        // Records at each change both the toggle's value and whether the button was visible at
        // that moment, because the order of hiding and switching off cannot be seen from the final
        // state.
        var seen = new List<(bool IsOn, bool Shown)>();
        D.ShitUpBtn!.onValueChanged.AddListener(on => seen.Add((on, D.ShitUpBtn.GameObject.ActiveSelf)));
        // Puts character 1 into the seated state straight through its animator, without a seat in
        // the scene. The step lets the animator enter the state before the director looks at it.
        scene.Controller(1).charectorAnimatior!.Play("Shiting", 0);
        scene.Host.Step();

        D.onPlayerSelected(1);
        Assert.True(D.ShitUpBtn.IsOn);
        Assert.True(D.ShitUpBtn.GameObject.ActiveSelf);
        Assert.False(D.ShitUpBtn.GameObject.Find("Icon")!.ActiveSelf);
        Assert.True(D.ShitUpBtn.GameObject.Find("Icon2")!.ActiveSelf);
        Assert.False(D.PickDropBtn!.GameObject.ActiveSelf);

        D.onPlayerSelected(0);
        Assert.False(D.ShitUpBtn.IsOn);
        Assert.False(D.ShitUpBtn.GameObject.ActiveSelf);
        // Switched on, the sit handler shows the button; switched off, it was already hidden, so nobody stood up.
        Assert.Equal([(true, true), (false, false)], seen);
        // Still being in the seated state proves that switching the toggle off was not taken as a
        // request to stand up.
        Assert.True(scene.Controller(1).charectorAnimatior!.GetCurrentStateInfo(0).IsName("Shiting"));
    }

    [Fact]
    public void SwitchingCharacters_ClosesTheExpressionPanel_OpeningItSelectsTheMood()
    {
        var button = D.UIPanelIcons!.Find("ExpressionBtn")!.GetComponent<Toggle>()!;
        // The mood is written before the panel opens, since opening is what reads it: character 0
        // shows normal, and character 1 must show sad once the panel is opened again.
        scene.Saver.finalCharectors[1].mood = "sad";
        button.IsOn = true;
        Assert.True(D.UIPanleLayout!.Find("ExpressionPanel")!.ActiveSelf);
        Assert.True(D.UIPanleLayout.Find(GameManagerHelper.ExpressionContent + "/normal")!.GetComponent<Toggle>()!.IsOn);

        // The switch has to turn the toggle off as well as hide the panel; otherwise the next IsOn
        // = true would change nothing and the panel would not open for the new character.
        D.onPlayerSelected(1);
        Assert.False(button.IsOn);
        Assert.False(D.UIPanleLayout.Find("ExpressionPanel")!.ActiveSelf);
        button.IsOn = true;
        Assert.True(D.UIPanleLayout.Find(GameManagerHelper.ExpressionContent + "/sad")!.GetComponent<Toggle>()!.IsOn);
        Assert.False(D.UIPanleLayout.Find(GameManagerHelper.ExpressionContent + "/normal")!.GetComponent<Toggle>()!.IsOn);
        var head = scene.Character(1).Find("Head")!.GetComponent<MeshRenderer>()!;
        // The mood must also reach the face: of blend shapes 3, 4 and 5, sad leaves the last at
        // its full weight of 100 and the others at 0.
        Assert.Equal([0f, 0f, 100f], [head.GetBlendShapeWeight(3), head.GetBlendShapeWeight(4), head.GetBlendShapeWeight(5)]);
    }

    [Fact]
    public void Tour_HidesItselfOneSecondAfterItsTimelineEnds()
    {
        Reopen(tourSeconds: 12f);
        var tour = D.currentEnvirment!.Find("Tour")!;
        Assert.True(tour.ActiveSelf);
        Assert.Equal(12f, tour.Find("Timeline")!.GetComponent<TimelinePlayer>()!.Duration);
        // The tour is due to hide at 12 + 1 = 13 seconds. The two checks lie on either side of it,
        // at 12.8 and at 13.1.
        scene.Host.Advance(12.8f);
        Assert.True(tour.ActiveSelf);
        scene.Host.Advance(0.3f);
        Assert.False(tour.ActiveSelf);
    }

    [Fact]
    public void DayNight_SetsTheAmbientColoursAndTheSun_AndDayComesBackExactly()
    {
        var light = RenderSettings.Of(D.GameObject.Scene);
        // False selects night and true day. Night is applied first so that the day values asserted
        // later must have been written by the toggle and cannot simply be left from the start.
        D.dayNightToggle(false);
        Assert.Equal(new Color(0.5514706f, 0.5514706f, 0.5514706f, 1), light.AmbientSkyColor);
        Assert.Equal(new Color(0.5220588f, 0.5220588f, 0.5220588f, 1), light.AmbientEquatorColor);
        Assert.Equal(new Color(0, 0, 0, 1), light.AmbientGroundColor);
        AssertEuler(new Vector3(300, 38, 95), D.sunLight!.Transform.EulerAngles);

        D.dayNightToggle(true);
        Assert.Equal(new Color(1, 1, 1, 1), light.AmbientSkyColor);
        Assert.Equal(new Color(0.8676471f, 0.8676471f, 0.8676471f, 1), light.AmbientEquatorColor);
        Assert.Equal(new Color(0.047f, 0.043f, 0.035f, 1), light.AmbientGroundColor);
        AssertEuler(new Vector3(60, 38, 95), D.sunLight.Transform.EulerAngles);
    }

    private static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        // Compares rotations instead of angles, since different Euler triples can describe the
        // same one. A quaternion and its negative are also the same rotation, hence the absolute
        // value; the limit of 0.99999 allows about half a degree.
        var same = Quaternion.Dot(EulerMath.FromEuler(expected), EulerMath.FromEuler(actual));
        Assert.True(MathF.Abs(same) > 0.99999f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 0)]
    [InlineData(-1, 0)]
    public void OnlyTheChosenEnvironmentStays_AChoiceOutsideTheListOpensTheFirst(int chosen, int kept)
    {
        Reopen(environment: chosen);
        var list = D.Envirments!.Find("List")!;
        // The expected name comes from the same asset list, by index, so both 8 and -1 must give
        // the entry at 0.
        var expected = ((List<string>)Kavro.App.Data.CharectorAsset.loadUIAssets()["Enviroments"])[kept];
        Assert.Equal([expected], list.Transform.Children.Select(c => c.Name));
        Assert.Same(list.Transform.GetChild(0).GameObject, D.currentEnvirment);
        Assert.Equal(3, D.mCharectors!.Transform.ChildCount);
    }

    [Fact]
    public void MoreCharactersThanSpawnPoints_AreCutToTheSpawnPoints()
    {
        Reopen(characters: 5, spawnPoints: 4);
        // The cut must reach the bodies, the strip and the camera's target group alike: five
        // characters on four points leave four in each, so that indexes still match between them.
        Assert.Equal(4, D.mCharectors!.Transform.ChildCount);
        Assert.Equal(4, D.uiCharecters!.Transform.ChildCount);
        Assert.Equal(4, D.targetGroup!.Members.Count);
    }

    [Fact]
    public void HomeWithGallery_SetsOnlyTheGalleryFlag_AndOpensTheMainScreen()
    {
        D.openHomeWithGallery();
        // The flags are static and outlive the scene, which is how the choice reaches the main
        // screen. They are checked before the host runs on, while the new scene has not yet had a
        // chance to use them.
        Assert.True(GameHelper.isGalleryEnabled);
        Assert.False(GameHelper.isStoreEnabled);
        scene.Host.RunUntil(() => scene.Engine.Scenes.ActiveSceneName == MainScreenScene.Name);
        Assert.Equal(MainScreenScene.Name, scene.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SceneStart_WithoutANetwork_OpensTheNoSecureDialog_AndTheSceneGoesOn(bool online, bool dialogShown)
    {
        scene.Dispose();
        scene = new ShootingHost(online: online);
        scene.Host.Advance(0.5f);
        Assert.Equal(dialogShown, D.internetDialog!.ActiveSelf);
        if (dialogShown) Assert.Equal(GameManagerHelper.NoSecureDialog, D.internetDialog.Transform.GetChild(0).Name);
        // The dialog informs but does not block: set-up must finish and the first character become
        // active with or without a network.
        Assert.True(D.isCharecterSetup);
        Assert.True(scene.Controller(0).isActive);
    }

    [Theory]
    [InlineData("StoreBtn", "Store")]
    [InlineData("GalleryBtn", "Gallery")]
    public void AShortcutHome_IsHonouredOnce_APlainHomeFromTheNextSceneOpensHome(string shortcut, string panel)
    {
        // Looks the canvas up again at each call, because every scene change brings a new one and
        // a stored reference would belong to the old scene.
        GameObject Panel(string name) => scene.Engine.Scenes.Find("Canvas")!.Find(name)!;
        void GoHomeBy(string button)
        {
            scene.Click(scene.Engine.Scenes.Find("Canvas")!.Find(button)!);
            scene.Host.RunUntil(() => scene.Engine.Scenes.ActiveSceneName == MainScreenScene.Name);
            scene.Host.Advance(1f);
        }

        GoHomeBy(shortcut);
        Assert.True(Panel(panel).ActiveSelf);

        // Gives the reopened scene a roster of one before loading it. The second trip home then
        // uses the plain button, so a shortcut flag still set from the first trip would wrongly
        // open the panel again.
        scene.Saver.finalCharectorsIds = [0];
        scene.Engine.Scenes.LoadScene(ShootingScene.Name);
        scene.Host.Advance(0.5f);
        GoHomeBy("homeBtn");
        Assert.False(Panel(panel).ActiveSelf);
        Assert.True(Panel("Home").ActiveSelf);
    }

    [Fact]
    public void NothingInTheScene_WritesTheSaveStore()
    {
        var store = scene.Engine.Services.Get<Kavro.Platform.Storage.EncryptedPrefStore>();
        // Takes the stored roster as text before anything is changed. Selection, expression and
        // light are then altered, and the extra second would also reveal a delayed write.
        var before = store.GetString(Kavro.App.Data.GameSaver.RosterKey);
        ClickStrip(1);
        D.setExpression("angry");
        D.dayNightToggle(false);
        scene.Host.Advance(1f);
        Assert.Equal(before, store.GetString(Kavro.App.Data.GameSaver.RosterKey));
    }
}
