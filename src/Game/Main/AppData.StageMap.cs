using DuvizUrurary.Lang;

namespace Game;

/// <summary>The battle in progress in the game save: block 12 holds it from the last manual save taken during a battle.</summary>
public partial class AppData
{
    partial void WriteStageMap(OutputStream os) => stageMap_?.Serialize(os);
}
