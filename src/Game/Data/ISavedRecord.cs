using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>A table record whose per-game state is kept in one of the game save's table blocks.</summary>
public interface ISavedRecord
{
    void Serialize(OutputStream os);

    void Deserialize(InputStream input);
}
