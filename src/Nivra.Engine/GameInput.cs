/*
 * Forwards static input queries to the input system of whichever runtime is current, and keeps no
 * state of its own. Each call goes through one private lookup, so a runtime must be current first.
 */
using System.Numerics;
using Nivra.Engine.Input;

namespace Nivra.Engine;

/// <summary>Shortcuts to the current runtime's input, for component code.</summary>
public static class GameInput
{
    /// <summary>
    /// Resolved again on each access rather than cached, so after another runtime is made current
    /// on a shared thread, the next query reads that runtime's input.
    /// </summary>
    private static InputSystem System => Runtime.Require.RequireSystem<InputSystem>();

    public static bool GetKey(Key key) => System.GetKey(key);

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    public static float GetAxis(string name) => System.GetAxis(name);

    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    public static bool GetMouseButton(MouseButton button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => System.GetMouseButtonUp(button);

    public static Vector2 MousePosition => System.MousePosition;

    public static int TouchCount => System.TouchCount;

    public static Touch GetTouch(int index) => System.GetTouch(index);

    public static string TypedText => System.TypedText;
}
