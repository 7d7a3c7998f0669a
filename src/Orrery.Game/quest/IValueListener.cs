namespace Orrery.Game.Quest;

/// <summary>An object told about every change of an observable value.</summary>
public interface IValueListener<T>
{
    void OnValueChanged(ObservableValue<T> value);
}
