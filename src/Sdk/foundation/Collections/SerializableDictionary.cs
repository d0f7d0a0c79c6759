using System.Collections;

namespace TorvaneGames.Utility;

/// <summary>Base of every serialisable dictionary, so editor tools can recognise them by one type.</summary>
[Serializable]
public abstract class SerializableDictionary
{
}

/// <summary>
/// A dictionary stored as one list of pairs in insertion order; a key-to-position index is built from the list
/// when it is first needed. When the stored list holds a key twice, the later pair is the one found by key.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>
    where TKey : notnull
{
    public List<SerializableKeyValuePair<TKey, TValue>> list = new();

    [NonSerialized] private Dictionary<TKey, uint>? _keyPositions;

    private Dictionary<TKey, uint> KeyPositions => _keyPositions ??= MakeKeyPositions();

    private Dictionary<TKey, uint> MakeKeyPositions()
    {
        var positions = new Dictionary<TKey, uint>(list.Count);
        for (var i = 0; i < list.Count; i++) positions[list[i].Key] = (uint)i;
        return positions;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => _keyPositions = null;

    public TValue this[TKey key]
    {
        get => list[(int)KeyPositions[key]].Value;
        set
        {
            if (KeyPositions.TryGetValue(key, out var position))
            {
                var pair = list[(int)position];
                pair.SetValue(value);
                list[(int)position] = pair;
            }
            else
            {
                KeyPositions[key] = (uint)list.Count;
                list.Add(new SerializableKeyValuePair<TKey, TValue>(key, value));
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (KeyPositions.ContainsKey(key)) throw new ArgumentException("An element with the same key already exists in the dictionary.");
        KeyPositions[key] = (uint)list.Count;
        list.Add(new SerializableKeyValuePair<TKey, TValue>(key, value));
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    /// <summary>By key only; the value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ContainsKey(item.Key);

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (KeyPositions.TryGetValue(key, out var position))
        {
            value = list[(int)position].Value;
            return true;
        }
        value = default!;
        return false;
    }

    public bool Remove(TKey key)
    {
        var positions = KeyPositions;
        if (!positions.Remove(key, out var position)) return false;
        list.RemoveAt((int)position);
        for (var i = (int)position; i < list.Count; i++) positions[list[i].Key] = (uint)i;
        return true;
    }

    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public void Clear()
    {
        list.Clear();
        KeyPositions.Clear();
    }

    public int Count => list.Count;

    public bool IsReadOnly => false;

    /// <summary>A new array of the keys in list order.</summary>
    public TKey[] Keys
    {
        get
        {
            var keys = new TKey[list.Count];
            for (var i = 0; i < keys.Length; i++) keys[i] = list[i].Key;
            return keys;
        }
    }

    /// <summary>A new array of the values in list order.</summary>
    public TValue[] Values
    {
        get
        {
            var values = new TValue[list.Count];
            for (var i = 0; i < values.Length; i++) values[i] = list[i].Value;
            return values;
        }
    }

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
#pragma warning disable CA2208 // callers have been told "arrayIndex" as the message
        if (array.Length - arrayIndex < list.Count) throw new ArgumentException("arrayIndex");
#pragma warning restore CA2208
        for (var i = 0; i < list.Count; i++) array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(list[i].Key, list[i].Value);
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        foreach (var pair in list) yield return new KeyValuePair<TKey, TValue>(pair.Key, pair.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
