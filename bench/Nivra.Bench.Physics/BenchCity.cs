/*
 * Generates the static and moving content of the physics benchmark. Build lays a ground slab,
 * places box buildings on a square grid of blocks, then puts cars and walkers on the street lines
 * between them and hands back the filled city. The lists of cars and characters let the caller
 * read speeds and positions after the run. Cars keep going through their Cruise component, while
 * walkers get one Move call here.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Physics;
using Nivra.Vehicles;

namespace Nivra.Bench.Physics;

/// <summary>A grid city: buildings on 30 m blocks with 20 m streets, cars and walkers in the streets.</summary>
public sealed class BenchCity
{
    public const float Block = 30f;

    public int Buildings { get; private set; }

    public List<CarController> Cars { get; } = new();

    public List<ThirdPersonCharacter> Characters { get; } = new();

    public static BenchCity Build(int buildings, int cars, int characters)
    {
        var city = new BenchCity();
        // The smallest square grid that holds the buildings: 2000 gives 45 per side and a city
        // 1350 m wide. It is also the divisor that spreads cars and walkers, so it must not be
        // zero when there are any.
        int side = (int)MathF.Ceiling(MathF.Sqrt(buildings));
        float size = side * Block;
        var ground = new GameObject("Ground") { Tag = "Road" };
        // The slab is 1 m thick and centred at -0.5, which puts its top at y 0.
        ground.Transform.Position = new Vector3(size / 2f, -0.5f, -size / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size + 200f, 1f, size + 200f);

        // A fixed seed gives the same building heights on each run, so results stay comparable.
        var random = new Random(7);
        for (int i = 0; i < buildings; i++)
        {
            int x = i % side, z = i / side;
            var building = new GameObject("Building");
            float height = 6f + (float)random.NextDouble() * 20f;
            building.Transform.Position = new Vector3(x * Block + Block / 2f, height / 2f, -(z * Block + Block / 2f));
            building.AddComponent<BoxCollider>().Size = new Vector3(10f, height, 10f);
        }
        city.Buildings = buildings;

        // Streets run along -Z at x = 0, 30, 60, ...; cars and walkers start at the south end.
        for (int i = 0; i < cars; i++)
        {
            float street = (i % side) * Block;
            var car = CarBuilder.Build($"Car{i}", Color.White, new Vector3(street + 3f, 0.4f, -(i / side) * 40f + 20f));
            car.KeyboardControl = false;
            car.GameObject.AddComponent<Cruise>().TargetKmh = 40f + (i % 4) * 5f;
            city.Cars.Add(car);
        }
        for (int i = 0; i < characters; i++)
        {
            float street = (i % side) * Block;
            var walker = CharacterBuilder.Build($"Walker{i}", new Vector3(street - 5f, 0.05f, -(i / side) * 10f + 20f));
            walker.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
            var character = walker.GetComponent<ThirdPersonCharacter>()!;
            // The sideways part runs from -0.1 to 0.1 over five walkers, so their paths fan out
            // slightly; even indices run, odd ones walk.
            character.Move(-Vector3.UnitZ + Vector3.UnitX * ((i % 5 - 2) * 0.05f), run: i % 2 == 0);
            city.Characters.Add(character);
        }
        return city;
    }
}
