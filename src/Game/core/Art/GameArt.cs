using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Registers the game's sprites, painted by code, with the atlas. Call once at start-up, then
/// <see cref="Atlas.Build"/> (the renderer also builds pending sprites by itself on the next frame).
/// </summary>
public static class GameArt
{
    private static bool _registered;

    public static void RegisterAll()
    {
        PieceArt.Register();
        BoardArt.Register();
        BoardArt.RegisterFrames();
        UiArt.Register();
        LogoArt.Register();
        WindowArt.Register();
        HudArt.Register();
        EffectArt.Register();
        // the map's and the result window's sprites too, so they paint behind the logo instead of on the
        // main scene's first frame
        MapArt.EnsureRegistered();
        _registered = true;
    }

    /// <summary>Registers once, however often it is asked (scenes may each make sure the art exists).</summary>
    public static void EnsureRegistered()
    {
        if (!_registered || !Atlas.IsRegistered("Item_Normal_1")) RegisterAll();
    }
}
