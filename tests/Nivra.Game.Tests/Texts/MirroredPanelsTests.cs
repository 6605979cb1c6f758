/*
 * Starts a world in a forced language, loads the world scene and compares the horizontal centres
 * of interface pieces, so mirroring shows up as a reversed left-to-right order. The language
 * manager object has to exist before the scene loads, and frames have to be stepped before a
 * position is read. The theory does that setup itself because it also runs in English, while the
 * other tests get a ready Arabic world from ArabicWorldAsync. The canvas is taken as 1280 units
 * wide, so 640 is the middle the tests compare against.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;
using Nivra.Services.Advertising;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Texts;

/// <summary>Panels built from left-anchored pieces read from the right in Arabic.</summary>
public sealed class MirroredPanelsTests
{
    /// <summary>
    /// Both languages run the same comparisons and only the expected outcome changes, so the
    /// English row proves that the pieces do not start out in the Arabic order.
    /// </summary>
    [Theory]
    [InlineData("English", false)]
    [InlineData("Arabic", true)]
    public async Task RoomsList_PlayersRow_AndUsername_SwapSidesInArabic(string language, bool mirrored)
    {
        await using var world = await StartupWorld.StartAsync(null, new LocalizationOptions { ForcedLanguage = language });
        // As the start-up scene leaves it: the language tables loaded, kept across scenes.
        new GameObject("LanguageManager").AddComponent<LanguageManager>();
        world.Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene);
        // Let the sign-in screens take their first state before opening the panels.
        world.Host.Step(2);
        var manager = GameManager.Instance!;
        var rooms = manager.RoomsListUI!;
        rooms.SetActive(true);
        var username = GameObject.FindObjectOfType<PlayFab.SetupUserName>(includeInactive: true)!.GameObject;
        username.SetActive(true);
        var list = manager.playersList!;
        manager.GameUI!.GameObject.SetActive(true);
        list.PlayersListWindowView.SetActive(true);
        // The row is made straight from the prefab, so the test needs no second player in the
        // room.
        var row = GameObject.Instantiate(list.PrefabPlayerCell, list.ParentContent.Transform).Transform;
        world.Host.Step();

        // Measures the centre of the laid-out rectangle, so a mirrored piece is recognised
        // whichever anchors or pivot put it there.
        float X(Transform t) => RectTransform.Of(t.GameObject).WorldRect.Center.X;
        var nickname = row.GetChild(1).GameObject.GetComponent<Text>()!;
        // In Arabic the button's centre must be left of the input's, so the comparison is true and
        // equals mirrored. In English it must be false, which equal centres would satisfy too.
        Assert.Equal(mirrored, X(rooms.Transform.Find("CreateRoomBtn")!) < X(rooms.Transform.Find("RoomNameInput")!));
        // Cells are picked by child index, so reordering the children of the row prefab changes
        // what this line and the nickname lookup test.
        Assert.Equal(mirrored, X(row.GetChild(1)) > X(row.GetChild(4)));
        Assert.Equal(mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, nickname.Alignment);
        Assert.Equal(mirrored, X(username.GetComponent<PlayFab.SetupUserName>()!.saveUsernameBtn.Transform) < X(username.Transform.Find("Panel")!));
    }

    // The whole HUD mirrors, the parts other views hang on it included, but the steering pedals keep
    // left on the left; a language switch back puts every piece where it was.
    [Fact]
    public async Task WorldHud_InArabic_ReadsFromTheRight_PedalsKeepTheirSides_AndEnglishPutsItBack()
    {
        await using var world = await ArabicWorldAsync();
        var hud = GameManager.Instance!.MainGameUI!;
        GameManager.Instance.GameUI!.GameObject.SetActive(true);
        hud.SetActive(true);
        var controls = GameManager.Instance.CarController!;
        controls.SetActive(true);
        // The pedals are off unless this setting is 1, so it is stored before the frames that lay
        // out the HUD.
        Settings.SetInt("OnScreenPedals", 1);
        world.Host.Step(2);

        // The path is looked up again on each call, so the same helper measures the HUD before and
        // after the language switch.
        float X(string path) => RectTransform.Of(hud.Transform.Find(path)!.GameObject).WorldRect.Center.X;
        // Kept from the Arabic layout, because the last assertion derives the English position
        // from it.
        float arabicGauges = X("CarController/Gauges");
        Assert.True(X("Coins") < X("RoundButtons"), "the coins did not move to the left");
        Assert.True(X("RoundButtons/PlayersButton") > X("RoundButtons/MapButton"), "the round buttons do not read from the right");
        Assert.True(X("ChatButton") > 640f, "the chat button, another view's, did not move to the right");
        // The same comparison is made again after the switch to English: this pair must not swap,
        // whereas the coins and round buttons do.
        Assert.True(X("CarController/Pedals/Left") < X("CarController/Pedals/Right"));

        // The language changes while the HUD is open, without reloading the scene, so the existing
        // pieces have to move back by themselves.
        LanguageManager.instance!.SelectLanguage("English");
        world.Host.Step();

        Assert.True(X("Coins") > X("RoundButtons"));
        Assert.True(X("RoundButtons/PlayersButton") < X("RoundButtons/MapButton"));
        Assert.True(X("ChatButton") < 640f);
        Assert.True(X("CarController/Pedals/Left") < X("CarController/Pedals/Right"));
        // Mirroring maps a centre x to 1280 - x. Gauges centred at 200 in Arabic, for example,
        // must be at 1080 in English, compared to one decimal place.
        Assert.Equal(1280f - arabicGauges, X("CarController/Gauges"), 1);
    }

    // List cells are made after their panel turned to Arabic: each mirrors itself, arrows included.
    [Fact]
    public async Task ShopCategoryCell_MadeInArabic_HasItsTitleRight_AndItsArrowLeftPointingLeft()
    {
        await using var world = await ArabicWorldAsync();
        var shop = GameObject.FindObjectOfType<Nivra.Store.ProductsShopManager>(includeInactive: true)!;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        var cell = GameObject.Instantiate(shop.MainCellPrefab!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The cell is created without a parent and then hung under the canvas. Passing false keeps
        // its local placement instead of preserving its world position.
        cell.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        world.Host.Step(2);

        var button = cell.Transform.GetChild(1);
        var arrow = button.Find("Arrow")!.GameObject.GetComponent<Text>()!;
        var title = button.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("<", arrow.Content);
        Assert.Equal(TextAnchor.MiddleRight, title.Alignment);
        Assert.True(arrow.RectTransform.WorldRect.Center.X < title.RectTransform.WorldRect.Center.X);
    }

    /// <summary>
    /// The overlay is shown directly with a made-up advert and a callback that ignores the result,
    /// so no advert has to be loaded and only the layout is tested.
    /// </summary>
    [Fact]
    public async Task Advert_InArabic_PutsItsBadgeRightAndItsCloseLeft()
    {
        await using var world = await ArabicWorldAsync();
        var overlay = GameObject.FindObjectOfType<AdOverlay>(includeInactive: true)!;

        overlay.Present(new AdCreative("v", AdvertisingOptions.InterstitialPlacement, "Coupe", "In the garage now", null, 5, 0), _ => { });
        world.Host.Step(2);

        float X(Component c) => RectTransform.Of(c.GameObject).WorldRect.Center.X;
        Assert.True(X(overlay.CloseButton) < 640f, "the close button did not move to the left");
        Assert.True(X(overlay.Frame.Transform.Find("Badge")!.GameObject.GetComponent<Text>()!) > 640f, "the advert badge did not move to the right");
    }

    /// <summary>"MapScene" built with the Arabic tables in use, as a player who chose Arabic sees it.</summary>
    private static async Task<StartupWorld> ArabicWorldAsync()
    {
        // Returns a world that the caller owns and must dispose. Arabic is selected before the
        // scene loads, so its panels come up with that language already active, and two frames
        // then let the layout settle.
        var world = await StartupWorld.StartAsync(null, new LocalizationOptions { ForcedLanguage = "Arabic" });
        new GameObject("LanguageManager").AddComponent<LanguageManager>();
        LanguageManager.instance!.SelectLanguage("Arabic");
        world.Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene);
        world.Host.Step(2);
        return world;
    }
}
