/// <summary>
/// One player's choices for one car: paint, wheel model and suspension distances. The list of these
/// records is the player's stored car data ("custom_car"); its text form is <see cref="CustomCarJson"/>.
/// </summary>
public class CarCustomztionJson
{
    /// <summary>Paint as a colour string; empty (or absent) means the car keeps its built colour.</summary>
    public string? CarColorString { get; set; } = "";

    /// <summary>The car's catalog id; compared case-sensitively. Set by the garage just before saving.</summary>
    public string? CarName { get; set; } = "";

    /// <summary>Index into the vehicle kit's changeable wheels; -1 keeps the car's own wheels.</summary>
    public int WheelType { get; set; } = -1;

    /// <summary>Rear suspension distance in the vehicle kit's units; 0 keeps the car's own.</summary>
    public float RearSuspensionsDistances { get; set; }

    /// <summary>Front suspension distance in the vehicle kit's units; 0 keeps the car's own.</summary>
    public float FrontSuspensionsDistances { get; set; }
}
