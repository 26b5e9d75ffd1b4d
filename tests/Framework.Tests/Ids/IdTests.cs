/*
 * Checks which class an id belongs to, its key text, printed name, equality and byte form. The ids
 * come from CommonControl, from IdFixture and from constructor calls in the tests themselves. For
 * the byte form, Write captures what an id serializes and Block builds the expected bytes by hand,
 * so the layout is checked apart from the code that writes it. The tests share static id state
 * with the framework, which is why they run in the common collection.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Ids;

/// <summary>Ids: the class that made them, their printed names, value comparison, shared texts and their byte form.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class IdTests : FrameworkStateTest
{
    /// <summary>
    /// Keys and Type use this full name, while printed names keep only the part after the last dot:
    /// key "DuvizUrurary.App.CommonControl.2" prints as "CommonControl.EVT_SLEEP(2)".
    /// </summary>
    private const string ControlType = "DuvizUrurary.App.CommonControl";

    /// <summary>
    /// The expected values rest on the order in which the control makes its ids, so an id made
    /// ahead of these fields would shift all five.
    /// </summary>
    [Theory]
    [InlineData(nameof(CommonControl.EVT_HIDDEN), 1)]
    [InlineData(nameof(CommonControl.EVT_SLEEP), 2)]
    [InlineData(nameof(CommonControl.EVT_BROWSER), 3)]
    [InlineData(nameof(CommonControl.EVT_EXIT), 4)]
    [InlineData(nameof(CommonControl.EVT_RESUME), 5)]
    public void TheEventIdsAreTheFirstFiveMadeAndPrintAsTheirFields(string field, int value)
    {
        // Reflection fetches the static field by name; GetField with a name alone finds public
        // fields only.
        var id = (Id)typeof(CommonControl).GetField(field)!.GetValue(null)!;
        Assert.Equal(value, id.Value);
        Assert.Equal(ControlType, id.Type);
        Assert.Equal(ControlType + "." + value, id.Key);
        Assert.Equal($"CommonControl.{field}({value})", id.ToString());
    }

    [Fact]
    public void LaterIdsOfTheControlFollowTheEventIds()
    {
        // No fixed number is expected, because earlier tests may already have registered ids. Only
        // the place after EVT_RESUME and the step of one are certain.
        Id first = CommonControl.RegistId();
        Id next = CommonControl.RegistId();
        Assert.True(first.Value > CommonControl.EVT_RESUME.Value);
        Assert.Equal(first.Value + 1, next.Value);
        Assert.Equal(ControlType, next.Type);
        Assert.Equal("CommonControl.Unknown(" + next.Value + ")", next.ToString());
    }

    /// <summary>
    /// In "held twice" two fields hold one object, and the name expected is that of the later
    /// declared field, even though the id is fetched through Twice.
    /// </summary>
    [Theory]
    [InlineData("no class", "Unknown(7)")]
    [InlineData("empty", "Unknown(-1)")]
    [InlineData("named", "IdFixture.Named(3)")]
    [InlineData("hidden", "IdFixture.Hidden(4)")]
    [InlineData("held twice", "IdFixture.TwiceAgain(6)")]
    [InlineData("in no field", "IdFixture.Unknown(5)")]
    public void AnIdPrintsTheFieldOfItsClassThatHoldsIt(string which, string printed)
    {
        // The last arm serves "in no field": no field of IdFixture holds the value 5, so only the
        // class name can be found.
        Id id = which switch
        {
            "no class" => new Id(7, null),
            "empty" => Id.Empty,
            "named" => IdFixture.Named,
            "hidden" => IdFixture.HiddenId,
            "held twice" => IdFixture.Twice,
            _ => new Id(5, typeof(IdFixture)),
        };
        Assert.Equal(printed, id.ToString());
    }

    [Fact]
    public void AnIdWithoutAClassGivenBelongsToTheCodeThatMadeIt()
    {
        string here = typeof(IdTests).FullName!;
        // Code inside a lambda counts as code of the class around it.
        Func<Id> fromLambda = () => new Id(9);
        Assert.Equal(typeof(IdFixture).FullName, IdFixture.Named.Type);
        Assert.Equal(typeof(IdFixture).FullName + ".3", IdFixture.Named.Key);
        Assert.Equal(here, new Id(8).Type);
        Assert.Equal(here, new Id().Type);
        Assert.Equal(here, fromLambda().Type);
        // The subclass constructor calls the base constructor, yet the id belongs to the caller,
        // not to TaskId.
        Assert.Equal(here, new TaskId(2).Type);
        // An explicit null class differs from leaving the argument out: the key is then the bare
        // number without a prefix.
        Assert.Equal("9", new Id(9, null).Key);
    }

    [Fact]
    public void IdsCompareByValueOnly()
    {
        var none = new Id();
        var minusOne = new Id(-1);
        // A value of -1 gives an empty key even when the id has a class.
        Assert.Equal("", none.Key);
        Assert.Equal("", minusOne.Key);
        Assert.True(none == -1 && minusOne == -1);
        Assert.True(none == Id.Empty && none.Equals(Id.Empty) && minusOne.Equals(none));

        var mine = new Id(3, typeof(IdTests));
        Assert.True(mine == IdFixture.Named);
        Assert.True(mine.Equals(IdFixture.Named));
        // Ids that are equal across classes must hash alike, or dictionaries and sets would miss
        // them.
        Assert.Equal(mine.GetHashCode(), IdFixture.Named.GetHashCode());
        Assert.True(mine == 3 && mine != 4 && mine != IdFixture.HiddenId);
        // A boxed int equals an id of its value, but a string of the same digits does not.
        Assert.True(mine.Equals(3));
        Assert.False(mine.Equals("3"));
        Assert.False(mine.Equals(new object()));
        Assert.False(mine == null);
        int value = mine;
        Assert.Equal(3, value);
    }

    [Fact]
    public void IdsOfOneClassAndValueShareOneKeyText()
    {
        Assert.Same(IdFixture.Named.Key, new Id(3, typeof(IdFixture)).Key);
        Assert.Same(CommonControl.EVT_EXIT.Key, new Id(4, typeof(CommonControl)).Key);
        // Built from characters so that it is not the instance of a literal; the copy passed below
        // is another instance again, so Same can hold only if Regist returns the text it kept.
        string fresh = new string(['s', 'h', 'a', 'r', 'e', 'd', '-', 'x']);
        string first = Id.Regist(fresh)!;
        Assert.Same(first, Id.Regist(new string(fresh.AsSpan())));
        Assert.Null(Id.Regist(null));
    }

    [Fact]
    public void AnIdIsWrittenAsThreeStringsAndABigEndianValueAndReadsBackShared()
    {
        byte[] bytes = Write(CommonControl.EVT_SLEEP);
        Assert.Equal(
            [.. Block("EVT_SLEEP"), .. Block(ControlType), .. Block(ControlType + ".2"), 0, 0, 0, 2],
            bytes);

        // Starts with another value and no class, so whatever matches afterwards came from the
        // stream.
        var read = new Id(42, null);
        read.Deserialize(new ByteArrayInputStream(bytes));
        Assert.Equal("CommonControl.EVT_SLEEP(2)", read.ToString());
        Assert.Same(CommonControl.EVT_SLEEP.Key, read.Key);
        Assert.Same(CommonControl.EVT_SLEEP.Type, read.Type);
        Assert.Equal(2, read.Value);
    }

    [Fact]
    public void AnIdReadBackKeepsTheNameItWasWrittenWith()
    {
        byte[] bytes = [.. Block("Gone"), .. Block("Old.Module.Thing"), .. Block("Old.Module.Thing.9"), 0, 0, 0, 9];
        var read = new Id(1, typeof(IdFixture));
        read.Deserialize(new ByteArrayInputStream(bytes));
        // The stream's class and field names are used as they stand, with no field lookup needed.
        Assert.Equal("Thing.Gone(9)", read.ToString());
        Assert.Equal("Old.Module.Thing.9", read.Key);
        Assert.Equal(bytes, Write(read));
    }

    /// <summary>
    /// The whole form is 87 bytes: blocks of 13, 34 and 36, then 4 for the value. The cuts fall
    /// before and inside the first length, inside the first and second texts, and one byte before
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(-1)]
    public void AShortStreamFailsAtItsEndAndLeavesTheIdAsItWas(int cut)
    {
        byte[] whole = Write(CommonControl.EVT_SLEEP);
        byte[] shortBytes = whole[..(cut >= 0 ? cut : whole.Length + cut)];
        var target = new Id(42, typeof(IdFixture));

        // With the cut of -1 the three strings are complete and only the value fails, so nothing
        // may be stored in the id until everything has been read.
        Assert.Throws<EOFException>(() => target.Deserialize(new ByteArrayInputStream(shortBytes)));
        Assert.Equal("IdFixture.Unknown(42)", target.ToString());
        Assert.Equal(typeof(IdFixture).FullName + ".42", target.Key);
    }

    private static byte[] Write(Id id)
    {
        var os = new ByteArrayOutputStream();
        id.Serialize(os);
        return os.ToByteArray();
    }

    /// <summary>A string's byte form: its UTF-8 length as a big-endian int32, then the bytes.</summary>
    private static byte[] Block(string text)
    {
        // The length counts bytes, not characters; a text of 30 ASCII letters starts with 0, 0, 0,
        // 30.
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        return [(byte)(utf8.Length >> 24), (byte)(utf8.Length >> 16), (byte)(utf8.Length >> 8), (byte)utf8.Length, .. utf8];
    }
}
