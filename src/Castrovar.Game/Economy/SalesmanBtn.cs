namespace Castrovar.Game;

/// <summary>The salesman button of the home castle.</summary>
public partial class SalesmanBtn : Behaviour
{
}
