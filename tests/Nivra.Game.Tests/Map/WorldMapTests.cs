/*
 * Checks one map on a headless host: how world positions project onto the picture, how icons turn,
 * react to the pointer and are reused, how captions are placed, and how the M key toggles the
 * panel. The constructor wires the map by hand and runs one frame; each test then changes the
 * world or the scripted input and calls Step so that the systems see the change. Where screen
 * rectangles are read, the canvases are updated first. One test builds its map through MapView
 * instead.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests.Map;

/// <summary>
/// xUnit creates a new instance for each test case, so host, input and map are not shared between
/// cases, and Dispose ends the host after each one.
/// </summary>
public sealed class WorldMapTests : IDisposable
{
    // A 200 x 200 area centred on (100, 0, -50), drawn on a 500 x 500 picture.
    private static readonly Vector3 Centre = new(100, 0, -50);
    /// <summary>
    /// Half of it on either side of Centre gives x from 0 to 200 and z from -150 to 50, the corners
    /// used in the projection cases.
    /// </summary>
    private const float Size = 200f;
    private const float Picture = 500f;

    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly DrawMap _map;

    public WorldMapTests()
    {
        _host.Runtime.AddSystem(new InputSystem(_input));
        _host.Runtime.AddSystem(new UiSystem());
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = new GameObject("MapArea");
        area.Transform.Position = Centre;
        area.Transform.LocalScale = new Vector3(Size, 1, Size);
        var panel = UiBuilder.Element(canvas.Transform, "MiniMapUI", new Vector2(Picture, Picture));
        var image = panel.GameObject.AddComponent<Image>();
        _map = new GameObject("MiniMap").AddComponent<DrawMap>();
        _map.mapManager = area.AddComponent<ManageMap>();
        _map.mapImage = image;
        _map.mapUI = panel.GameObject;
        _map.myPlayerIcon = MapPictures.PlayerArrow("mine", Color.White);
        _map.OtherPlayerIcon = MapPictures.PlayerArrow("other", Color.White);
        // The first frame runs only after the map's fields are assigned, so whatever the component
        // does in that frame finds its area, picture and arrows.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The offset from the centre is divided by the size, held within 0.48 either way, moved by one
    /// half and multiplied by the picture. For x = 150: 50 / 200 = 0.25, then 0.75 * 500 = 375. For
    /// x = 5000 the fraction is held at 0.48, giving 0.98 * 500 = 490.
    /// </summary>
    [Theory]
    [InlineData(100, -50, 250, 250)] // the centre: the middle of the picture
    [InlineData(0, -150, 10, 10)] // the corner at the smallest x and z: 2 % in from the upper left (−Z is up)
    [InlineData(200, 50, 490, 490)] // the opposite corner: 2 % in from the lower right
    [InlineData(150, -50, 375, 250)] // halfway to the +X edge
    [InlineData(100, -100, 250, 125)] // halfway to the −Z edge: halfway up
    [InlineData(5000, -5000, 490, 10)] // far outside: held at the border
    public void PlayerIcon_ProjectedOntoThePicture(float x, float z, float fromLeft, float fromTop)
    {
        var player = new GameObject("player");
        // The height of 3 must not matter: the expected values depend on x and z alone.
        player.Transform.Position = new Vector3(x, 3, z);
        _map.AddMyPlayerIcon(player, 1, "me");
        _host.Step();

        var rect = _map.mapElements[0].iconTransform!;
        Assert.Equal(fromLeft, rect.AnchoredPosition.X, 3);
        // Anchored Y is zero at the picture's lower edge and negative above it, so an icon 10 from
        // the top sits at -490.
        Assert.Equal(fromTop - Picture, rect.AnchoredPosition.Y, 3);
        // WorldRect is read right after this, so the layout has to include the icon's new
        // position.
        Canvas.ForceUpdateCanvases();
        var onScreen = rect.WorldRect;
        var picture = _map.mapImage!.RectTransform.WorldRect;
        Assert.Equal(picture.X + fromLeft, onScreen.X + onScreen.Width / 2, 2);
        Assert.Equal(picture.Y + fromTop, onScreen.Y + onScreen.Height / 2, 2);
    }

    /// <summary>
    /// Both results have the opposite sign of the offset, except v in XZ, which keeps it. With XZ,
    /// x = 150 gives -(50 / 200) = -0.25 and z = 0 gives 50 / 200 = 0.25. The area is only 1 high,
    /// so a y of 0.25 is already a quarter of its extent. The last case runs into the 0.48 limit on
    /// both axes.
    /// </summary>
    [Theory]
    [InlineData(ManageMap.MapOrientation.XZ, 150, 0, 0, -0.25f, 0.25f)]
    [InlineData(ManageMap.MapOrientation.XY, 150, 0.25f, 0, -0.25f, -0.25f)]
    [InlineData(ManageMap.MapOrientation.ZY, 0, -0.25f, -100, 0.25f, 0.25f)]
    [InlineData(ManageMap.MapOrientation.XZ, 1000, 0, -1000, -0.48f, -0.48f)]
    public void ConvertToRelativePosition2D_EachOrientation_ClampedToTheBorder(ManageMap.MapOrientation orientation, float x, float y, float z, float u, float v)
    {
        var manager = _map.mapManager!;
        manager.mapOrientation = orientation;
        var relative = manager.ConvertToRelativePosition2D(new Vector3(x, y, z));
        Assert.Equal(new Vector2(u, v), relative);
    }

    [Fact]
    public void RemotePlayers_MoveAndTurn_WithRedCaptionsShownOnHover()
    {
        var local = new GameObject("me");
        local.Transform.Position = Centre;
        _map.AddMyPlayerIcon(local, 1, "me");
        var other = new GameObject("other");
        other.Transform.Position = Centre;
        _map.AddOtherPlayerIcon(other, 2, "Sara");
        var element = _map.mapElements[1];
        Assert.Equal(new Color(1f, 0.2f, 0.2f), element.captionObject!.GetComponent<Text>()!.Color);

        other.Transform.Position = Centre + new Vector3(50, 0, 0);
        other.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The panel is opened directly, without the key, because hovering needs a visible icon.
        _map.mapUI!.SetActive(true);
        _host.Step();
        Assert.Equal(375f, element.iconTransform!.AnchoredPosition.X, 3);
        // Yaw 90 faces −X, to the left of the map: the arrow turns a quarter counter-clockwise.
        Assert.Equal(90f, element.iconObject!.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(-Vector3.UnitX.X, other.Transform.Forward.X, 3);

        Assert.False(element.captionObject.ActiveSelf);
        Canvas.ForceUpdateCanvases();
        var at = element.iconTransform.WorldRect;
        // The pointer goes to the middle of the remote icon. The local icon is still at 250, 125
        // to the left, so its caption has to stay hidden.
        _input.MoveMouse(at.Position + at.Size / 2);
        _host.Step();
        Assert.True(element.captionObject.ActiveSelf);
        Assert.Equal(element.iconSize * 1.1f, element.iconTransform.SizeDelta);
        Assert.False(_map.mapElements[0].captionObject!.ActiveSelf);

        _map.RemovePlayerIcon(2);
        _host.Step(2);
        Assert.False(element.HasIcon);
        // Removal empties the element but keeps it in the list, so the indices of other players do
        // not shift.
        Assert.Equal(2, _map.mapElements.Count);
    }

    [Fact]
    public void LocalIcon_RemovedWhenLeaving_ReusedOnReturn()
    {
        var me = new GameObject("me");
        _map.AddMyPlayerIcon(me, 7, "me");
        _map.RemovePlayerIcon(7);
        _host.Step();
        Assert.False(_map.mapElements[0].HasIcon);

        _map.AddMyPlayerIcon(me, 7, "me");
        Assert.True(_map.mapElements[0].HasIcon);
        // The emptied element 0 is filled again; a second entry here would mean that the return
        // had appended one.
        Assert.Single(_map.mapElements);
    }

    [Fact]
    public void PressingMTwice_OpensAndClosesTheMap_NotWhileTyping()
    {
        Assert.False(_map.IsOpen);
        Tap(Key.M);
        Assert.True(_map.IsOpen);
        Tap(Key.M);
        Assert.False(_map.IsOpen);

        // An active input field takes the keyboard, so the same tap that toggled the map above
        // must now leave it closed.
        var field = UiBuilder.InputField(new GameObject("Chat").AddComponent<Canvas>().Transform, "Input");
        field.ActivateInputField();
        Tap(Key.M);
        Assert.False(_map.IsOpen);
    }

    [Fact]
    public void Caption_OddSize_SitsHalfTheIconAndWholeHalfTheCaptionAbove()
    {
        var me = new GameObject("me");
        // Element 0 exists before any player is added, so its caption size can be set in time for
        // the caption to be built with it.
        _map.mapElements[0].captionSize = 39;
        _map.AddMyPlayerIcon(me, 1, "me");
        var caption = RectTransform.Of(_map.mapElements[0].captionObject!);
        // Half the icon is 11 and half of 39 is cut to 19, giving -30 rather than -30.5; negative
        // is upward.
        Assert.Equal(-(11 + 19), caption.AnchoredPosition.Y);
    }

    [Fact]
    public void MapView_BuiltForTheWorld_HidesItsPanel_WithoutComplainingOfMissingParts()
    {
        // Capturing starts before the build so that messages from construction and from the first
        // frame are both seen.
        using var log = new CapturedLog();
        var area = new GameObject("CityArea");
        area.Transform.LocalScale = new Vector3(Size, 1, Size);
        var map = MapView.Build(new GameObject("WorldCanvas").AddComponent<Canvas>().Transform, new Nivra.Content.CityMapArea(area, new Picture("City", 8, 8)));
        _host.Step();
        Assert.Empty(log.Problems("map"));
        Assert.False(map.IsOpen);
    }

    /// <summary>
    /// The press lasts one frame, and the release gets a frame of its own, so that the next Tap
    /// counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        _input.Press(key);
        _host.Step();
        _input.Release(key);
        _host.Step();
    }
}
