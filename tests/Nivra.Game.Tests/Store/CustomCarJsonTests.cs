/*
 * Pins down the JSON text in which car customization records are stored, and what the reader
 * accepts in return. Writing is strict: field order, number forms and escapes are compared as
 * exact text. Reading is looser about order, spacing, letter case and unknown fields, yet reports
 * anything that is not an array of records as a FormatException. The last test applies the saving
 * rule to a list and follows the order through a round trip.
 */
namespace Nivra.Game.Tests.Store;

public sealed class CustomCarJsonTests
{
    private const string NewAccountText =
        "[{\"CarColorString\":\"\",\"CarName\":\"Chevrolet_Cruze_15\",\"WheelType\":-1,\"RearSuspensionsDistances\":0.0,\"FrontSuspensionsDistances\":0.0}]";

    [Fact]
    public void Write_FreshEntryRecordNamedForDefaultCar_IsNewAccountTextByteForByte()
    {
        // Setting CarId does not name the record inside the entry; its CarName stays empty until
        // it is assigned below.
        var entry = new CarItems { CarId = "Chevrolet_Cruze_15" };
        Assert.Equal("", entry.carCustomztionJson.CarName);
        Assert.Equal("", entry.carCustomztionJson.CarColorString);
        Assert.Equal(-1, entry.carCustomztionJson.WheelType);

        entry.carCustomztionJson.CarName = entry.CarId;

        Assert.Equal(NewAccountText, CustomCarJson.Write([entry.carCustomztionJson]));
    }

    [Fact]
    public void Write_CustomizedRecord_KeepsOrderAndNumberForms()
    {
        var record = new CarCustomztionJson
        {
            CarColorString = "1,0.5,0,1",
            CarName = "Chevrolet_Cruze_15",
            WheelType = 2,
            RearSuspensionsDistances = 0.35f,
            FrontSuspensionsDistances = 0.3f,
        };

        // The floats come out as 0.35 and 0.3, not as the longer digits they would show if widened
        // to double first.
        Assert.Equal(
            "[{\"CarColorString\":\"1,0.5,0,1\",\"CarName\":\"Chevrolet_Cruze_15\",\"WheelType\":2,\"RearSuspensionsDistances\":0.35,\"FrontSuspensionsDistances\":0.3}]",
            CustomCarJson.Write([record]));
    }

    /// <summary>
    /// Whole values gain .0 so they still look like floats, while 1E-05 has an exponent and needs
    /// no point. JSON has no form for NaN, so it is written as 0.0 and left out of the read-back
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(2f, "2.0")]
    [InlineData(0.35f, "0.35")]
    [InlineData(-1.5f, "-1.5")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(12345678f, "12345678.0")]
    [InlineData(float.NaN, "0.0")]
    public void Distance_Value_AlwaysShowsPointOrExponentAndReadsBack(float value, string expected)
    {
        var text = CustomCarJson.Distance(value);
        Assert.Equal(expected, text);
        if (float.IsFinite(value))
            Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Write_NeedsNineDigits_UsesThemToReadBackExactly()
    {
        float value = 0.1f + 0.2f;
        var record = new CarCustomztionJson { FrontSuspensionsDistances = value };
        var back = CustomCarJson.Read(CustomCarJson.Write([record]));
        // Compared without a tolerance: the text must carry enough digits to give back the very
        // same float.
        Assert.Equal(value, back[0].FrontSuspensionsDistances);
    }

    [Fact]
    public void Write_StringsNeedingEscapes_UseStandardEscapesAndNull()
    {
        // A null colour must stay distinct from an empty one, so it is written as null without
        // quotes. Quote, backslash and control characters are escaped, while é is written as it
        // is.
        var record = new CarCustomztionJson { CarColorString = null, CarName = "a\"b\\c\n\u0001é" };
        var text = CustomCarJson.Write([record]);
        Assert.StartsWith("[{\"CarColorString\":null,\"CarName\":\"a\\\"b\\\\c\\n\\u0001é\",", text);
        var back = CustomCarJson.Read(text)[0];
        Assert.Null(back.CarColorString);
        Assert.Equal(record.CarName, back.CarName);
    }

    [Fact]
    public void Write_EmptyList_IsEmptyArray()
    {
        Assert.Equal("[]", CustomCarJson.Write([]));
        Assert.Empty(CustomCarJson.Read("[]"));
    }

    [Fact]
    public void Read_ShuffledSpacedUnknownAndMissing_MatchesByNameAndKeepsDefaults()
    {
        // The first record has a lower-case name key and a nested unknown value to skip, and lacks
        // three fields, which keep their defaults: empty colour, wheel -1, distance 0. The second
        // gives its wheel as 3.0, which counts as the integer 3.
        var text = """
            [ { "FrontSuspensionsDistances" : 0.3, "extra": {"x": [1]}, "carname": "A" },
              { "CarName": "B", "WheelType": 3.0, "RearSuspensionsDistances": 1, "CarColorString": "0,0,1,1" } ]
            """;

        var records = CustomCarJson.Read(text);

        Assert.Equal(2, records.Count);
        Assert.Equal("A", records[0].CarName);
        Assert.Equal("", records[0].CarColorString);
        Assert.Equal(-1, records[0].WheelType);
        Assert.Equal(0f, records[0].RearSuspensionsDistances);
        Assert.Equal(0.3f, records[0].FrontSuspensionsDistances);
        Assert.Equal(3, records[1].WheelType);
        Assert.Equal(1f, records[1].RearSuspensionsDistances);
        Assert.Equal("0,0,1,1", records[1].CarColorString);
    }

    /// <summary>
    /// In row order: an object as root, an element that is no object, text for a number, a fraction
    /// for an integer, a number for text, a value beyond float range, and two texts that are not
    /// JSON. All surface as the same exception type, so a caller has one to catch.
    /// </summary>
    [Theory]
    [InlineData("{\"CarName\":\"A\"}")]
    [InlineData("[1]")]
    [InlineData("[{\"WheelType\":\"two\"}]")]
    [InlineData("[{\"WheelType\":2.5}]")]
    [InlineData("[{\"CarName\":5}]")]
    [InlineData("[{\"FrontSuspensionsDistances\":1e300}]")]
    [InlineData("not json")]
    [InlineData("")]
    public void Read_NotAnArrayOfRecords_ThrowsFormatException(string text)
    {
        Assert.Throws<FormatException>(() => CustomCarJson.Read(text));
    }

    [Fact]
    public void Write_SavingFirstCarAgain_MovesItsObjectToTheEnd()
    {
        // The saving rule: drop the record with the same CarName, then append the new one.
        var list = new List<CarCustomztionJson>
        {
            new() { CarName = "A", WheelType = 1 },
            new() { CarName = "B", WheelType = 2 },
        };
        Assert.Equal(["A", "B"], CustomCarJson.Read(CustomCarJson.Write(list)).Select(r => r.CarName));

        var saved = new CarCustomztionJson { CarName = "A", WheelType = 5 };
        // Removal comes first; after the append it would match the new record as well and drop
        // both. Here A1, B2 becomes B2 and then B2, A5.
        list.RemoveAll(r => r.CarName == saved.CarName);
        list.Add(saved);

        var back = CustomCarJson.Read(CustomCarJson.Write(list));
        Assert.Equal(["B", "A"], back.Select(r => r.CarName));
        Assert.Equal(5, back[1].WheelType);
    }
}
