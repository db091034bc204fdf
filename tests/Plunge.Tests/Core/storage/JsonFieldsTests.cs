/*
 * Checks that JsonFields writes an object's public fields as compact JSON and reads them back into
 * a new object. Saved mixes public fields with properties and a private field to show which
 * members are written, and Inner adds a nested object.
 */
using System.Text.Json;
using Plunge.Core;

namespace Plunge.Tests;

public class JsonFieldsTests
{
    public sealed class Saved
    {
        public int Level;
        public string Name = "";
        public float[] Scores = Array.Empty<float>();
        public Inner Nested = new();
        public int Derived => Level * 2;
        /// <summary>
        /// Has a setter and a non-default value, yet must stay out of the text: being writable is
        /// not enough, only fields count.
        /// </summary>
        public int Property { get; set; } = 9;
        readonly int _hidden = 5;
        public int Hidden => _hidden;
    }

    public sealed class Inner
    {
        public bool On;
    }

    [Fact]
    public void Public_fields_go_out_compact_and_come_back_into_a_new_object()
    {
        var value = new Saved { Level = 3, Name = "diver", Scores = new[] { 1.5f, 2f }, Nested = { On = true } };

        string json = JsonFields.ToJson(value);

        // The exact text fixes the field order as declared, the lack of spaces, and 2f written as
        // 2.
        Assert.Equal("""{"Level":3,"Name":"diver","Scores":[1.5,2],"Nested":{"On":true}}""", json);
        var back = JsonFields.FromJson<Saved>(json)!;
        Assert.NotSame(value, back);
        Assert.Equal((3, "diver", true), (back.Level, back.Name, back.Nested.On));
        Assert.Equal(new[] { 1.5f, 2f }, back.Scores);
    }

    [Fact]
    public void Malformed_text_throws_a_json_error()
    {
        // The text stops where a value is due. ThrowsAny also accepts types derived from
        // JsonException, which Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonFields.FromJson<Saved>("{\"Level\":"));
    }
}
