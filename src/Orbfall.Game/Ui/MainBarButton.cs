using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>One tab of the main bar: its selected look or its idle look.</summary>
public sealed class MainBarButton : Component
{
    internal Entity? _selectedState;
    internal Entity? _idleState;
    private bool _isSelected;

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            _isSelected = value;
            UpdateState();
        }
    }

    public void UpdateState()
    {
        _selectedState?.SetActive(_isSelected);
        _idleState?.SetActive(!_isSelected);
    }
}
