using Nivra.Engine.UI;

namespace Nivra.Engine.Raylib.Demo;

/// <summary>The demo panel's controls.</summary>
public sealed record DemoUi(InputField NameField, Button GreetButton, Slider VolumeSlider, Text Status, Toggle Fog, Dropdown Quality, ScrollRect List);
