namespace DuvizUrurary.Graphics;

/// <summary>
/// The index ranges of shapes drawn while the record was open, so that they can be taken back from kept meshes.
/// Entry k of both lists is one range: its group, and a pair of its start position and length, which the removal
/// pass moves when earlier indices go.
/// </summary>
public sealed class MeshRecord
{
    public List<MeshBuilder.Group>? Groups = [];

    public List<int[]>? Indicies = [];

    public bool IsDisposed => Groups == null;

    /// <summary>Notes <paramref name="length"/> indices of <paramref name="group"/> about to be written at <paramref name="index"/>.</summary>
    public void Add(MeshBuilder.Group group, int index, int length)
    {
        ArgumentNullException.ThrowIfNull(group);
        (Groups ??= []).Add(group);
        (Indicies ??= []).Add([index, length]);
    }

    public void Dispose()
    {
        Groups?.Clear();
        Indicies?.Clear();
        Groups = null;
        Indicies = null;
    }

    /// <summary>Marks every recorded index position for removal; false, and nothing marked, once disposed.</summary>
    public bool Delete()
    {
        if (Groups == null || Indicies == null)
        {
            return false;
        }

        for (int e = Groups.Count - 1; e >= 0; e--)
        {
            MeshBuilder.Group group = Groups[e];
            int[] pair = Indicies[e];
            for (int i = 0; i < pair[1]; i++)
            {
                group.RemoveIndex(pair[0] + i);
            }
        }

        return true;
    }

    /// <summary>Appends the entries of <paramref name="record"/> (the same groups and pair arrays) to this record.</summary>
    public void Combine(MeshRecord? record)
    {
        if (record?.Groups == null || record.Indicies == null)
        {
            return;
        }

        (Groups ??= []).AddRange(record.Groups);
        (Indicies ??= []).AddRange(record.Indicies);
    }

    /// <summary><paramref name="record2"/> when <paramref name="record1"/> is null, else <paramref name="record1"/> with <paramref name="record2"/> appended.</summary>
    public static MeshRecord? Combine(MeshRecord? record1, MeshRecord? record2)
    {
        if (record1 == null)
        {
            return record2;
        }

        if (record2 != null)
        {
            record1.Combine(record2);
        }

        return record1;
    }
}
