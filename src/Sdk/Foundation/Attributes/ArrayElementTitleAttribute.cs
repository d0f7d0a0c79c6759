namespace TorvaneGames.Utility;

/// <summary>Inspector marker: titles each element of an array field by the element's field named <see cref="Varname"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ArrayElementTitleAttribute : Attribute
{
    public string Varname;

    public ArrayElementTitleAttribute(string elementTitleVar) => Varname = elementTitleVar;
}
