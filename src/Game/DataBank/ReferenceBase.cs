using SnipRun.Engine.Core;

namespace SnipRun.Game.DataBank;

/// <summary>Base of every data-bank asset: shared values and named events, addressed by the asset's name.</summary>
public abstract class ReferenceBase : DataAsset
{
}

/// <summary>Base of the value assets. The two switches are authoring settings; the game never reads them.</summary>
public abstract class DataBank : ReferenceBase
{
    public bool SaveRuntimeEditorChanges;
    public bool AllowChangesInDrawer = true;
}
