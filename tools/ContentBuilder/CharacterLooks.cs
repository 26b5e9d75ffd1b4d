namespace ContentBuilder;

/// <summary>The colours one character wears wherever it is drawn: its hair (a beast's crest), its shirt and its skin.</summary>
public readonly record struct CharacterLook(uint Hair, uint Shirt, uint Skin);

/// <summary>
/// One look per character of "charas": the field's body texture, the talk and card portraits and the event figures
/// all take their colours from here, so a fighter's face and its body on the field are the same person. The shirt is
/// the element's colour (the chest the pixel checks read); the hair follows the character's portrait frame, or its id
/// for a character without a portrait.
/// </summary>
public sealed class CharacterLooks
{
    private static readonly uint[] Skins = [0xF8D8B8FF, 0xF8D8B8FF, 0xE8B890FF];

    private readonly Dictionary<int, CharacterLook> byId_ = [];
    private readonly Dictionary<int, CharacterLook> byPortrait_ = [];

    /// <summary>The looks of every row of the content's character table.</summary>
    public static CharacterLooks Read(string content)
    {
        var looks = new CharacterLooks();
        foreach (Func<string, int> row in TableView.Read(content, "charas").Rows())
        {
            CharacterLook look = Of(row("id"), row("element"), row("talk"));
            looks.byId_[row("id")] = look;
            if (row("talk") >= 0)
            {
                looks.byPortrait_.TryAdd(row("talk"), look);
            }
        }
        return looks;
    }

    /// <summary>The look of a character by its id, element and portrait frame (below 0: none).</summary>
    public static CharacterLook Of(int id, int element, int talk)
    {
        uint hair = talk >= 0 ? HairOf(talk) : Looks.Hues[(((id % Looks.Hues.Length) + Looks.Hues.Length) % Looks.Hues.Length)];
        int skin = Math.Max(talk, 0) % Skins.Length;
        return new CharacterLook(hair, Looks.Elements[Math.Clamp(element, 0, Looks.Elements.Length - 1)], Skins[skin]);
    }

    /// <summary>The look of character <paramref name="id"/>.</summary>
    public CharacterLook OfCharacter(int id) =>
        byId_.TryGetValue(id, out CharacterLook look) ? look : throw new ContentException("tables/charas.tsv", "", $"no character has id {id}");

    /// <summary>The look of the character whose portrait is frame <paramref name="frame"/>; a frame no one wears gets a look of its own.</summary>
    public CharacterLook OfPortrait(int frame) =>
        byPortrait_.TryGetValue(frame, out CharacterLook look) ? look
            : new CharacterLook(HairOf(frame), Picture.Mix(HairOf(frame), Looks.White, 0.4), Skins[Math.Max(frame, 0) % Skins.Length]);

    // Neighbouring portrait frames get hair colours three hues apart, so that faces side by side tell apart; each
    // round of the hues starts one further on, so that frame 8 is not frame 0 again.
    private static uint HairOf(int frame)
    {
        int f = Math.Max(frame, 0);
        return Looks.Hues[((f * 3) + (f / Looks.Hues.Length)) % Looks.Hues.Length];
    }
}
