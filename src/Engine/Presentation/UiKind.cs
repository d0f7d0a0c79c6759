namespace Engine.Presentation;

/// <summary>What a UI element is, for the front end to pick a look.</summary>
public enum UiKind : byte
{
    Panel = 0,
    Image = 1,
    RawImage = 2,
    Text = 3,
    Button = 4,
    Toggle = 5,
    Slider = 6,
    InputField = 7,
    ScrollView = 8,
}
