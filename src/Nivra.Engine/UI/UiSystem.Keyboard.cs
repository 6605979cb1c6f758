using Nivra.Engine.Input;

namespace Nivra.Engine.UI;

public sealed partial class UiSystem
{
    private void RouteKeyboard(InputSystem input)
    {
        if (Selected is InputField field && field.IsActiveAndEnabled)
            field.ProcessKeyboard(input);
    }
}
