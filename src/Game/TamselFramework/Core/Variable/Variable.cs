/*
 * Holds one T that reads implicitly; converting a null box throws.
 */
namespace TamselFramework;

public class Variable<T> : VariableBase
{
    public T Value = default!;

    public override Type Type => typeof(T);

    public static implicit operator T(Variable<T> box) => box.Value;
}
