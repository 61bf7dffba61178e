namespace Orvanta.Library;

public static class StringExtensions
{
    /// <summary>Whether <paramref name="toCheck"/> occurs in <paramref name="source"/> under <paramref name="comp"/>; false for a null source.</summary>
    public static bool Contains(this string? source, string toCheck, StringComparison comp) =>
        source is not null && source.IndexOf(toCheck, comp) >= 0;
}
