namespace Fourhand.Server.Pictures;

/// <summary>
/// The pictures made lately, in two generations: when the newer one is full the older is dropped, so the
/// players being looked at stay cheap and the memory is bounded whatever addresses are asked for.
/// </summary>
public sealed class PictureCache(int perGeneration)
{
    private readonly Lock _gate = new();
    private Dictionary<long, byte[]> _newer = new();
    private Dictionary<long, byte[]> _older = new();

    public int Count
    {
        get
        {
            lock (_gate) return _newer.Count + _older.Count;
        }
    }

    public byte[]? Find(long id)
    {
        lock (_gate)
        {
            if (_newer.TryGetValue(id, out var png)) return png;
            if (!_older.Remove(id, out png)) return null;
            Add(id, png);
            return png;
        }
    }

    public void Keep(long id, byte[] png)
    {
        lock (_gate) Add(id, png);
    }

    private void Add(long id, byte[] png)
    {
        if (_newer.Count >= perGeneration)
        {
            _older = _newer;
            _newer = new Dictionary<long, byte[]>();
        }
        _newer[id] = png;
    }
}
