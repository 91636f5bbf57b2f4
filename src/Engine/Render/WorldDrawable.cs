namespace Threematch.Engine;

/// <summary>
/// A world component that draws quads of its own (particles, meshes) in the world sprite pass, sorted with the
/// sprites by its object's z. <paramref name="ctx"/> maps the object's local units to window pixels;
/// the world-to-window map serves what is simulated in world space.
/// </summary>
internal interface IWorldDrawable
{
    long Serial { get; }
    void Emit(in EmitContext ctx, in Affine2 worldToScreen);
}
