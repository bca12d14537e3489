namespace Singoff.Game.Screens;

/// <summary>
/// The values a settings row of choices offers, in order, with their labels: the row's own, plus the value in force
/// when it is none of them (a value written in the file by hand), so showing it never changes it.
/// </summary>
public sealed class OfferedValues<T> where T : IEquatable<T>
{
    readonly T[] m_Own;
    readonly Func<T, string> m_Label;
    readonly Comparison<T> m_Order;
    readonly List<T> m_Values = new();
    readonly List<string> m_Labels = new();

    public OfferedValues(T[] own, Func<T, string> label, Comparison<T> order)
    {
        m_Own = own;
        m_Label = label;
        m_Order = order;
    }

    /// <summary>The values offered now, in the row's order.</summary>
    public IReadOnlyList<T> values => m_Values;

    /// <summary>Shows <paramref name="current"/> on <paramref name="choice"/>, offering it too when it is not among the values.</summary>
    public void Show(SettingChoice? choice, T current)
    {
        if (choice == null) return;
        if (m_Values.Count == 0 || IndexOf(current) < 0)
        {
            m_Values.Clear();
            m_Values.AddRange(m_Own);
            if (IndexOf(current) < 0) m_Values.Add(current);
            m_Values.Sort(m_Order);
            m_Labels.Clear();
            for (int i = 0; i < m_Values.Count; i++) m_Labels.Add(m_Label(m_Values[i]));
            choice.SetOptions(m_Labels);
        }
        choice.SetIndexWithoutNotify(IndexOf(current));
    }

    /// <summary>The value at <paramref name="index"/> of the row; false for an index it does not have.</summary>
    public bool TryGet(int index, out T value)
    {
        bool ok = index >= 0 && index < m_Values.Count;
        value = ok ? m_Values[index] : default!;
        return ok;
    }

    int IndexOf(T value)
    {
        for (int i = 0; i < m_Values.Count; i++)
            if (m_Values[i].Equals(value)) return i;
        return -1;
    }
}
