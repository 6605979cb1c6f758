/*
 * Builds the world scene once in English and once in Arabic and compares where pieces of the same
 * panels end up horizontally. The panels are activated and a player row is instantiated first,
 * then one step runs before any position is read.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Texts;

/// <summary>Panels built from left-anchored pieces read from the right in Arabic.</summary>
public sealed class MirroredPanelsTests
{
    [Theory]
    [InlineData("English", false)]
    [InlineData("Arabic", true)]
    public async Task RoomsList_PlayersRow_AndUsername_SwapSidesInArabic(string language, bool mirrored)
    {
        await using var world = await StartupWorld.StartAsync(null, new LocalizationOptions { ForcedLanguage = language });
        // As the start-up scene leaves it: the language tables loaded, kept across scenes.
        new GameObject("LanguageManager").AddComponent<LanguageManager>();
        // The manager object must exist before this load, since it is expected to survive the
        // scene change with its tables.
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
        var row = GameObject.Instantiate(list.PrefabPlayerCell, list.ParentContent.Transform).Transform;
        world.Host.Step();

        // Centres are compared in world space because the pieces may sit under different parents.
        float X(Transform t) => RectTransform.Of(t.GameObject).WorldRect.Center.X;
        var nickname = row.GetChild(1).GameObject.GetComponent<Text>()!;
        // One strict comparison serves both languages: the button's centre must be left of the
        // input's in Arabic and must not be in English.
        Assert.Equal(mirrored, X(rooms.Transform.Find("CreateRoomBtn")!) < X(rooms.Transform.Find("RoomNameInput")!));
        Assert.Equal(mirrored, X(row.GetChild(1)) > X(row.GetChild(4)));
        Assert.Equal(mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, nickname.Alignment);
        Assert.Equal(mirrored, X(username.GetComponent<PlayFab.SetupUserName>()!.saveUsernameBtn.Transform) < X(username.Transform.Find("Panel")!));
    }
}
