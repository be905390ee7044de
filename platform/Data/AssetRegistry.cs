/*
 * Maps asset names, compared ordinally and so case-sensitively, to data assets; both Add methods
 * end in the same store, where a later asset replaces an earlier one of the same name.
 */
namespace Runner.Platform;

/// <summary>The data assets of a world by name; they are loaded once and survive scene loads.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, DataAsset> _byName = new(StringComparer.Ordinal);

    public int Count => _byName.Count;

    public IEnumerable<DataAsset> All => _byName.Values;

    public void Add(DataAsset asset)
    {
        if (string.IsNullOrEmpty(asset.AssetName)) throw new ArgumentException("An asset needs a name.", nameof(asset));
        _byName[asset.AssetName] = asset;
    }

    public T Add<T>(string name, T asset) where T : DataAsset
    {
        // The name must be set first, since the other Add rejects an empty one and uses it as the
        // key.
        asset.AssetName = name;
        Add(asset);
        return asset;
    }

    public DataAsset? Get(string name) => _byName.GetValueOrDefault(name);

    public T? Get<T>(string name) where T : DataAsset => _byName.GetValueOrDefault(name) as T;

    public bool Contains(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;
}
