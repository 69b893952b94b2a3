namespace SnipRun.Engine.Core;

/// <summary>
/// Shared designer data with a stable name. Created enabled; shared by every component that references it
/// and alive for the whole process.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    public static T Create<T>(string name) where T : DataAsset, new()
    {
        ArgumentNullException.ThrowIfNull(name);
        var asset = new T { Name = name };
        asset.OnEnable();
        return asset;
    }

    /// <summary>Runs the enable call again, as a reload of the asset would.</summary>
    public void Enable() => OnEnable();

    public void Disable() => OnDisable();

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    public override string ToString() => Name;
}
