namespace Orrery.Platform.Storage;

/// <summary>
/// The net effect of every change taken off the queue and not yet committed. Applying changes in
/// order to this keeps only the last value per key, so a store that cannot write for a long time
/// holds at most one entry per key, and a retry commits exactly what the changes amount to.
/// </summary>
internal sealed class PendingChanges
{
    private readonly Dictionary<string, object?> _ops = new(StringComparer.Ordinal);

    /// <summary>Every stored key goes before the <see cref="Operations"/> are applied.</summary>
    public bool ClearAll { get; private set; }

    /// <summary>Key to new value; a null value deletes the key.</summary>
    public IReadOnlyDictionary<string, object?> Operations => _ops;

    public bool HasChanges => ClearAll || _ops.Count > 0;

    public void Apply(in StoreChange change)
    {
        switch (change.Kind)
        {
            case StoreChangeKind.Set:
                _ops[change.Key] = change.Value;
                break;
            case StoreChangeKind.Delete:
                _ops[change.Key] = null;
                break;
            case StoreChangeKind.DeleteAll:
                ClearAll = true;
                _ops.Clear();
                break;
            default:
                throw new NotImplementedException(change.Kind.ToString());
        }
    }

    /// <summary>Brings a copy of the file's contents up to date after a successful commit.</summary>
    public void ApplyTo(Dictionary<string, object> contents)
    {
        if (ClearAll) contents.Clear();
        foreach (var (key, value) in _ops)
        {
            if (value is null) contents.Remove(key);
            else contents[key] = value;
        }
    }

    public void Clear()
    {
        ClearAll = false;
        _ops.Clear();
    }
}
