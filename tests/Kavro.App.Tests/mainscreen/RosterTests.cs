/*
 * Covers the roster of characters, the line-up chosen from it and the popup that edits or removes
 * a chosen one. A character is known by its roster index; in the line-up it appears under its
 * name, an underscore and that index, at a position that follows the order of choosing.
 * Saver.finalCharectorsIds holds the same indexes in the same order, so many tests check both. The
 * roster is saved and read back when the screen opens, while the line-up starts empty each time.
 */
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Animation;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class RosterTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// Adds characters in the order given, then runs one frame so that the new models are in place.
    /// </summary>
    private void Choose(params int[] rosterIndexes)
    {
        foreach (var i in rosterIndexes) screen.Ui.addCharecterToUI(i);
        screen.Host.Step();
    }

    [Fact]
    public void FirstRun_SeedsTheTwoDefaults_SavedWithAllAccessoriesHidden()
    {
        var roster = screen.Saver.charectors;

        Assert.Equal(["CHR", "CHR2"], roster.Select(c => c.name));
        Assert.All(roster, c => Assert.Equal(CharectorAsset.loadUIAssets()["Assets"] as List<string>, c.Assets.Select(a => a.name)));
        Assert.All(roster, c => Assert.All(c.Assets, a => Assert.False(a.isVisible)));
        Assert.Equal((204, 52, 37), Bytes(roster[0].getTopClothColor()));
        Assert.Equal((37, 66, 255), Bytes(roster[1].getTopClothColor()));
        // Read back from the store rather than from memory, to show that the defaults were saved
        // on the first run without any action by the user.
        var saved = RecordJson.Read<SaveObj>(screen.Engine.Services.Get<EncryptedPrefStore>().GetString(GameSaver.RosterKey));
        Assert.Equal(["CHR", "CHR2"], saved.charectors.Select(c => c.name));
        Assert.Empty(screen.Saver.finalCharectorsIds);
        Assert.Empty(screen.LineUpNames);
        Assert.False(screen.Ui.shootingBtn.ActiveSelf);
    }

    /// <summary>
    /// The added CHR3 comes back from the store, but the two chosen characters do not: choosing is
    /// not carried over a reopening.
    /// </summary>
    [Fact]
    public void Reopen_WithASavedRoster_OneStripItemPerCharacter_AndAnEmptyLineUp()
    {
        Choose(0, 1);
        screen.Ui.AddNewCharector();

        screen.Open();

        Assert.Equal(["CHR", "CHR2", "CHR3"], screen.Ui.bottomCharecters.Transform.Children.Select(c => c.Name));
        Assert.Empty(screen.Saver.finalCharectorsIds);
        Assert.Empty(screen.LineUpNames);
    }

    [Fact]
    public void AddCharecterToUI_SameCharacterTwice_AddedOnce_AndWavesTheSecondTime()
    {
        Choose(1);
        var model = screen.LineUpModel(0);
        // A small controller with a known greeting state. Its default is Idle, so finding the
        // greeting afterwards means that the second choice started it.
        var greeter = new AnimatorController("test");
        var layer = greeter.AddLayer("Base");
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        layer.AddState(UIManager.GreetState, new AnimationClip(UIManager.GreetState, 1f));
        if (model.GetComponent<Animator>() is not { } animator) animator = model.AddComponent<Animator>();
        animator.Controller = greeter;

        Choose(1);

        Assert.Equal(["CHR2_1"], screen.LineUpNames);
        Assert.Equal([1], screen.Saver.finalCharectorsIds);
        Assert.Equal(UIManager.GreetState, MainScreenHost.State(model));
        Assert.True(screen.Ui.shootingBtn.ActiveSelf);
    }

    [Fact]
    public void StripModelClick_AddsThatRosterIndex()
    {
        screen.Switch("Home,ChooseCharecter");

        // Tapped in reverse roster order, so the result shows that the line-up follows the taps
        // and not the indexes.
        screen.Tap(screen.StripModel(1));
        screen.Tap(screen.StripModel(0));

        Assert.Equal(["CHR2_1", "CHR_0"], screen.LineUpNames);
        Assert.Equal([1, 0], screen.Saver.finalCharectorsIds);
    }

    /// <summary>
    /// Removing position 1 from CHR_0, CHR2_1, CHR3_2 leaves CHR_0, CHR3_2 with ids 0, 2. The
    /// suffixes are roster indexes, so they do not close up after a removal, and the roster itself
    /// keeps all three.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "CHR_0", "CHR3_2" }, new[] { 0, 2 })]
    [InlineData(0, new[] { "CHR2_1", "CHR3_2" }, new[] { 1, 2 })]
    [InlineData(2, new[] { "CHR_0", "CHR2_1" }, new[] { 0, 1 })]
    public void PopupNo_RemovesTheTargetAtItsPosition_KeepingTheOrder(int position, string[] names, int[] ids)
    {
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.AddNewCharector();
        Choose(0, 1, 2);
        var holder = screen.Ui.topCharecters.Transform.GetChild(position);

        screen.Ui.setPopupWindowPos(0, 276, holder.Name, position);
        screen.Click(screen.Ui.popupWindow.GameObject.Find("No")!);

        Assert.Equal(names, screen.LineUpNames);
        Assert.Equal(ids, screen.Saver.finalCharectorsIds);
        Assert.Equal(3, screen.Saver.charectors.Count);
        Assert.True(screen.Ui.shootingBtn.ActiveSelf);
    }

    [Fact]
    public void PopupNo_OnTheLastCharacter_HidesTheShootingButton_AndAStaleTargetOnlyClosesThePopup()
    {
        screen.Switch("Home,ChooseCharecter");
        Choose(1);
        screen.Ui.setPopupWindowPos(0, 276, "CHR2_1", 0);
        var no = screen.Ui.popupWindow.GameObject.Find("No")!;
        screen.Click(no);
        Assert.False(screen.Ui.shootingBtn.ActiveSelf);

        Choose(0);
        // The popup names a character no longer in the line-up, at a position past its end. No
        // must then remove nothing, leave CHR_0 alone and still close.
        screen.Ui.setPopupWindowPos(0, 276, "CHR2_1", 3);
        screen.Click(no);
        screen.Host.Advance(0.5f);

        Assert.Equal(["CHR_0"], screen.LineUpNames);
        Assert.False(screen.Ui.popupWindow.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetPopupWindowPos_OpensAtThePosition_AndHidingMakesItsTargetActiveInTheEditor()
    {
        screen.Switch("Home,ChooseCharecter");
        Choose(0, 1);

        screen.Ui.setPopupWindowPos(212.5f, 276, "CHR2_1", 1);

        Assert.True(screen.Ui.popupWindow.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(212.5f, 276), screen.Ui.popupWindow.AnchoredPosition);
        // The target becomes active at once, but the popup first plays its hide state and only
        // goes inactive when that is over.
        screen.Ui.setPopupWindowPosHide();
        Assert.Equal(UIManager.PopupHideState, MainScreenHost.State(screen.Ui.popupWindow.GameObject));
        Assert.Equal(1, screen.Saver.actPos);
        Assert.Equal(110f, screen.Ui.mainCharecterObject.Transform.LocalScale.X, 3);
        screen.Host.Advance(0.5f);
        Assert.False(screen.Ui.popupWindow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The message ends with the roster index of the popup's target and is written only while debug
    /// logging is on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetPopupWindowPosHide_NamesTheActiveCharacter_OnlyInTheDebugLog(bool debug)
    {
        Choose(0, 1);
        screen.Ui.setPopupWindowPos(0, 276, "CHR2_1", 1);
        screen.Engine.Log.DebugEnabled = debug;

        screen.Ui.setPopupWindowPosHide();

        Assert.Equal(debug, screen.Engine.Log.Recent.Any(l => l.EndsWith("Active charetor 1", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Saving sets actPos back to 0, which would make the editor open on the wrong character. The
    /// next panel change sets it again from the popup's last target, here 1.
    /// </summary>
    [Fact]
    public void Save_ResetsActPos_AndTheNextPanelChangeRestoresTheLastPopupTarget()
    {
        screen.Switch("Home,ChooseCharecter");
        Choose(0, 1);
        screen.Ui.setPopupWindowPos(0, 276, "CHR2_1", 1);
        screen.Ui.setPopupWindowPosHide();

        screen.Ui.saveGame();
        Assert.Equal(0, screen.Saver.actPos);
        screen.Switch("ChooseCharecter,CustomizeCharecter");

        Assert.Equal(1, screen.Saver.actPos);
    }

    /// <summary>
    /// Both new characters get the same name, because the roster index in the line-up key is what
    /// tells them apart: 2 and 3.
    /// </summary>
    [Fact]
    public void AddNewCharector_TwoAdded_BothCHR3_WithDifferentLineUpKeys_AndSaved()
    {
        screen.Ui.AddNewCharector();
        screen.Ui.AddNewCharector();
        Choose(2, 3);

        Assert.Equal(["CHR3_2", "CHR3_3"], screen.LineUpNames);
        Assert.Equal(4, screen.Ui.bottomCharecters.Transform.ChildCount);
        var saved = RecordJson.Read<SaveObj>(screen.Engine.Services.Get<EncryptedPrefStore>().GetString(GameSaver.RosterKey));
        Assert.Equal(["CHR", "CHR2", "CHR3", "CHR3"], saved.charectors.Select(c => c.name));
        Assert.All(saved.charectors[2].Assets, a => Assert.False(a.isVisible));
    }

    [Fact]
    public void RefreshCharectorModel_RedressesTheActiveCharactersLineUpAndStripModels()
    {
        Choose(1);
        // The active character has roster index 1 but stands at line-up position 0, so a refresh
        // that confused the two would miss its model.
        screen.Saver.actPos = 1;
        screen.Saver.charectors[1].scale = 0.5f;

        screen.Ui.refreshCharectorModel();

        Assert.Equal(35f, screen.LineUpModel(0).Transform.LocalScale.X, 3);
        Assert.False(screen.Ui.colorPickerObj.ActiveSelf);
    }

    /// <summary>
    /// Null characters and null accessories are dropped while the rest is kept. In the second case
    /// Ana's only accessory is null, so she stays with 0; in the first she keeps her one Glass.
    /// </summary>
    [Theory]
    [InlineData("""{"charectors":[null,{"name":"Ana","Assets":[{"name":"Glass","isVisible":true}]},null],"WaterMark":{"text":"mine"}}""", 1)]
    [InlineData("""{"charectors":[{"name":"Ana","Assets":[null]},{"name":"Bo","Assets":[null,{"name":"Glass","isVisible":true}]}],"WaterMark":{"text":"mine"}}""", 0)]
    public void StoredRosterWithNullEntries_StartsWithEveryRealCharacter_AndLogsOnce(string stored, int anaAssets)
    {
        screen.Engine.Services.Get<EncryptedPrefStore>().SetString(GameSaver.RosterKey, stored);

        // Opened twice on purpose: the first opening meets the null entries and logs them, and the
        // second must not log them again.
        screen.Open();
        screen.Open();

        var names = stored.Contains("\"Bo\"") ? new[] { "Ana", "Bo" } : ["Ana"];
        Assert.Equal(names, screen.Saver.charectors.Select(c => c.name));
        Assert.Equal(names, screen.Ui.bottomCharecters.Transform.Children.Select(c => c.Name));
        Assert.Equal(anaAssets, screen.Saver.charectors[0].Assets.Count);
        Assert.Equal("mine", screen.Saver.WaterMark.text);
        Assert.Single(screen.Engine.Log.Recent, l => l.Contains("empty entries"));
    }

    /// <summary>
    /// The limit lies between 3 and 4 characters: up to three are drawn on each frame, and from
    /// four on every view in the line-up refreshes on every second one.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 2)]
    public void ALineUpOfMoreThanAFew_DrawsEachEveryOtherFrame(int cast, int interval)
    {
        screen.Open();
        while (screen.Saver.charectors.Count < 7) screen.Ui.AddNewCharector();
        // The roster has been filled to seven by now, so each index up to the largest cast exists
        // when it is chosen.
        screen.Ui.hideShowPanelUI("Home," + MainScreenChooseCharacter.Name);
        Choose([.. Enumerable.Range(0, cast)]);
        screen.Host.Advance(0.5f);

        var views = screen.Ui.topCharecters.Transform.Children.Select(c => c.GameObject.GetComponent<ModelView>()!).ToList();
        Assert.Equal(cast, views.Count);
        Assert.All(views, v => Assert.Equal(interval, v.RefreshInterval));
    }

    /// <summary>
    /// Turns a colour into its byte channels, so that it can be compared exactly with whole
    /// numbers.
    /// </summary>
    private static (int, int, int) Bytes(Kavro.Platform.Rendering.Color c) => (c.R8, c.G8, c.B8);
}
