/*
 * Checks what an InputField accepts as text and when an edit begins and ends. The first test types
 * into an activated field and then sets the same text from code, expecting one result from both
 * ways. The second drives focus with clicks and follows the text, label, placeholder and onEndEdit
 * through two edits.
 */
using Engine;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Characters are filtered before the limit is applied: "12a345" as a Pin of 3 gives "123",
    /// while cutting first would leave "12". A minus is kept only at the front, a decimal keeps its
    /// first point, and Name fixes the capitals and merges double spaces.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "Robo 1!", "Robo 1!")]
    [InlineData(InputField.ContentType.Standard, 4, "abcdefg", "abcd")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12-3a4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "3.1.4", "3.14")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "a-b_c 9", "abc9")]
    [InlineData(InputField.ContentType.Name, 0, "jOHN  smith", "John Smith")]
    [InlineData(InputField.ContentType.Pin, 3, "12a345", "123")]
    public void Typed_text_is_filtered_by_the_content_type_and_cut_to_the_limit(InputField.ContentType type, int limit, string typed, string expected)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var field = CanvasFixture.Image("field", CanvasFixture.Canvas(), 0, 0, 300, 60).gameObject.AddComponent<InputField>();
            field.contentType = type;
            field.characterLimit = limit;
            var changes = 0;
            field.onValueChanged.AddListener(_ => changes++);
            // InsertText does nothing on a field that is not being edited, so the field has to be
            // activated first.
            field.ActivateInputField();
            field.InsertText(typed);
            Assert.Equal(expected, field.text);
            // One insert raises one change event, however many characters it brings.
            Assert.Equal(1, changes);

            // Emptied first, so the next check cannot pass on the text left by typing.
            field.text = "";
            field.text = typed; // set from code: the same rules
            Assert.Equal(expected, field.text);
        });
    }

    [Fact]
    public void A_click_starts_the_edit_and_enter_or_deselection_ends_it_with_the_text()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            var field = CanvasFixture.Image("field", canvas, 0, 0, 300, 60).gameObject.AddComponent<InputField>();
            var label = CanvasFixture.Rect("label", field, 0, 0, 300, 60).gameObject.AddComponent<Text>();
            var hint = CanvasFixture.Rect("hint", field, 0, 0, 300, 60).gameObject.AddComponent<Text>();
            field.textComponent = label;
            field.placeholder = hint;
            var ended = new List<string>();
            field.onEndEdit.AddListener(ended.Add);

            // No edit has begun, so the text is dropped and the placeholder stays visible.
            field.InsertText("ignored");
            Assert.Equal("", field.text);
            Assert.True(hint.enabled);

            UiTestInput.ClickAt(new Vector2(10, 10));
            Assert.True(field.isFocused);
            // The line break acts as Enter in this single-line field: the edit ends with "Robo",
            // and what follows the break is thrown away.
            field.InsertText("Robo\nrest");
            Assert.Equal("Robo", field.text);
            Assert.Equal("Robo", label.text);
            Assert.False(hint.enabled);
            Assert.False(field.isFocused);
            Assert.Equal(new[] { "Robo" }, ended);

            UiTestInput.ClickAt(new Vector2(10, 10));
            // The second edit goes on from the kept text, with Backspace taking off its last
            // letter.
            field.Backspace();
            UiTestInput.ClickAt(new Vector2(1000, 1000)); // pressing elsewhere deselects
            Assert.Equal(new[] { "Robo", "Rob" }, ended);
        });
    }
}
