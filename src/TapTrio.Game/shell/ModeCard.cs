using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>What the menu needs of a mode of the catalogue: its scene, its best field, its card's names and picture.</summary>
public interface IModeCard
{
    string Scene { get; }
    int BestField { get; }
    /// <summary>The stem of its carousel card's object names: stem + "Image", "Text" and "BestText".</summary>
    string MenuName { get; }
    /// <summary>Its name's column in the menu's texts.</summary>
    int MenuTextColumn { get; }
    /// <summary>Draws its carousel picture into the given object.</summary>
    Action<Scene, GameObject> Picture { get; }
}
