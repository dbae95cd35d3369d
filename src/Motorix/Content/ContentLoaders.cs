namespace Motorix;

/// <summary>The resource loaders of the content module: templates, text files and data assets.</summary>
public static class ContentLoaders
{
    /// <summary>Registers the template, text and data-asset loaders on an engine's store (the engine does it at start).</summary>
    public static void Register(Engine engine)
    {
        var store = engine.Resources;
        store.RegisterLoader(new TemplateLoader(engine));
        store.RegisterLoader(new TextAssetLoader());
        store.RegisterLoader(new DataAssetLoader(typeof(DataAsset)));
    }
}
