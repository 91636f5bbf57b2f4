namespace Threematch;

public static class Extensions
{
    /// <summary>The member after <paramref name="value"/> in value order, wrapping to the first (also for a value that is no member).</summary>
    public static T Next<T>(this T value) where T : struct
    {
        var members = Members<T>();
        int i = Array.IndexOf(members, value) + 1;
        return i <= 0 || i >= members.Length ? members[0] : members[i];
    }

    /// <summary>The member before <paramref name="value"/> in value order, wrapping to the last (also for a value that is no member).</summary>
    public static T Before<T>(this T value) where T : struct
    {
        var members = Members<T>();
        int i = Array.IndexOf(members, value) - 1;
        return i < 0 ? members[^1] : members[i];
    }

    private static T[] Members<T>() where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException(string.Format("Argumnent {0} is not an Enum", typeof(T).FullName));
        return EnumMembers<T>.Sorted;
    }

    // Cached per type so stepping a belt direction allocates nothing.
    private static class EnumMembers<T> where T : struct
    {
        internal static readonly T[] Sorted = Sort();

        private static T[] Sort()
        {
            var values = (T[])Enum.GetValues(typeof(T));
            // signed value order: Enum.GetValues sorts by unsigned magnitude, which puts negative members last
            Array.Sort(values, Comparer<T>.Default);
            return values;
        }
    }
}
