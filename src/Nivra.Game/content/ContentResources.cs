using Nivra.Engine.Resources;

namespace Nivra.Content;

/// <summary>Registers the content's resources: the cars and their pictures, the character and the clothes' pictures.</summary>
public static class ContentResources
{
    public static void Register(ResourceRegistry resources)
    {
        CarModels.Register(resources);
        resources.Add(CharacterModel.ResourcePath, CharacterModel.Prefab);
        foreach (var piece in ClothingCatalog.Pieces)
        {
            string id = piece.ProductId;
            resources.AddFactory(ClothingCatalog.PreviewPrefix + id, () => PreviewPictures.Product(id));
        }
    }
}
