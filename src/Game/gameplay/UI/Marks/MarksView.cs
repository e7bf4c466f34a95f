using Brelt.Engine;

namespace _Brelt.Scripts.UI.Marks;

/// <summary>The on-screen marks that follow the joints; the selected one is highlighted.</summary>
public class MarksView : Behaviour
{
    private Mark? _markTemplate;
    [NonSerialized] private Mark[] _marks = [];
    [NonSerialized] private Mark? _selectedMark;

    public IReadOnlyList<Mark> Marks => _marks;

    /// <summary>Creates one mark per target, under this view, in the targets' order.</summary>
    public void Attach(Transform[] targets)
    {
        if (_markTemplate is null)
            throw new InvalidOperationException($"{SceneObject.Name}: the marks view has no mark template.");
        var marks = new Mark[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            var mark = SceneObject.Instantiate(_markTemplate, Transform);
            mark.SceneObject.SetActive(true);
            mark.Attach(targets[i]);
            marks[i] = mark;
        }
        _marks = marks;
    }

    /// <summary>Highlights the mark that follows <paramref name="target"/>; nothing changes when none does.</summary>
    public void Select(SceneObject target)
    {
        foreach (var mark in _marks)
        {
            if (ReferenceEquals(mark.Target, target.Transform))
            {
                _selectedMark = mark;
                mark.SetSelect(true);
                return;
            }
        }
    }

    public void Diselect()
    {
        if (EngineObject.Exists(_selectedMark))
            _selectedMark!.SetSelect(false);
    }

    public void Clear()
    {
        foreach (var mark in _marks)
            if (EngineObject.Exists(mark))
                EngineObject.Destroy(mark.SceneObject);
        _marks = [];
    }
}
