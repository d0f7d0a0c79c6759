namespace Game.Framework.App;

/// <summary>An inspector attribute naming the enumeration an event argument is drawn from; nothing reads it.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class EnumActionAttribute : Attribute
{
    public Type enumType;

    public EnumActionAttribute(Type enumType) => this.enumType = enumType;
}
