/*
 * Hands the UI loader functions to Resources and the default atlas path to TemplateLoader, from a
 * module initializer that the runtime calls itself.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Registers the UI asset types with <see cref="Resources"/> when the engine assembly loads.</summary>
static class UIAssets
{
#pragma warning disable CA2255 // the engine library registers its own asset loaders
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(UIAtlas.Load, ".json");
        // Shares .json with atlases, so the extension alone cannot tell the two apart.
        Resources.RegisterLoader(UIFont.Load, ".json");
        // Gives null for a missing file or bad PNG header.
        Resources.RegisterLoader(UIImage.Load, ".png");
        Resources.RegisterLoader(UIGifAnimation.Load, ".gif");
        TemplateLoader.CheckReads(typeof(UISprite), typeof(UIAtlas), UISprite.DefaultAtlasPath);
        TemplateLoader.CheckReads(typeof(UIInput), typeof(UIAtlas), UISprite.DefaultAtlasPath);
    }
}
