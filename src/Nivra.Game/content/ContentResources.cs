using Nivra.Engine.Resources;

namespace Nivra.Content;

/// <summary>
/// Registers the content's resources: the cars and their pictures, the character and the clothes'
/// pictures; the car and character templates also on the network's allow-list, where the bridge
/// adds their networking parts to what these builders make.
/// </summary>
public static class ContentResources
{
    public static void Register(ResourceRegistry resources)
    {
        CarModels.Register(resources);
        foreach (var id in CarModels.Ids)
            Multiplayer.NetworkPrefabs.Register(CarModels.ResourcePrefix + id, CarModels.Prefab(id));
        resources.Add(CharacterModel.ResourcePath, CharacterModel.Prefab);
        Multiplayer.NetworkPrefabs.Register(CharacterModel.ResourcePath, CharacterModel.Prefab);
        foreach (var piece in ClothingCatalog.Pieces)
        {
            string id = piece.ProductId;
            resources.AddFactory(ClothingCatalog.PreviewPrefix + id, () => PreviewPictures.Product(id));
        }
    }
}
