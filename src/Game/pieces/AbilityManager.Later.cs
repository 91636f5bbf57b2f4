namespace Threematch;

/// <summary>
/// The butterfly abilities come with their own issue. Until then each fires nothing and, where it is
/// handed the firing piece's completion, calls it at once, so the piece's cell finishes and the cascade goes on.
/// </summary>
public partial class AbilityManager
{
    public void Ability_Butterfly(Board cell, ColorType color, ItemType carried) { }
    public void Ability_ButterflyButterfly(Board cell, ColorType color) { }
    public void Ability_LineXButterfly() { }
    public void Ability_LineYButterfly() { }
    public void Ability_CrossButterfly() { }
    public void Ability_BombButterfly(Board cell) { }
}
