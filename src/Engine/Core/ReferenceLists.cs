using System.Runtime.InteropServices;

namespace Engine;

/// <summary>List removal by identity.</summary>
internal static class ReferenceLists
{
    /// <summary>
    /// Removes the first entry that is this very object. List.Remove compares with Equals, which for engine
    /// objects is a virtual call per entry and finds any destroyed object equal to another destroyed one.
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item)
        where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
