namespace LevelGenerator.Scripts.Exceptions;

/// <summary>Two tag rules of one level template name the same tag.</summary>
public class InvalidRuleDeclarationException : Exception
{
    public InvalidRuleDeclarationException()
    {
    }

    public override string Message => "Duplicate tag in special rule declaration, can only define one rule per tag";
}
