/*
 * Supplies small host types for the Lua tests: an engine object with a derived class, a plain
 * class with overloads and static members, and a custom delegate type.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Lua.Tests;

public class Animal : EngineObject
{
    public Animal(string name) => this.name = name;
    public int Legs = 4;
    public string Speak() => name + " makes a sound";
    public virtual string Kind => "animal";
}

public sealed class Dog : Animal
{
    public Dog(string name) : base(name) { }
    public override string Kind => "dog";
    public string Fetch(Animal other) => name + " fetches " + other.name;
    public Dog Friend(Dog other) => other;
}

public sealed class Point
{
    public double X { get; set; }
    public double Y { get; set; }
    public const int Dimensions = 2;
    public static int Created { get; set; }
    /// <summary>
    /// The two-argument constructor chains here, so Created rises once per instance, including
    /// those made by Add.
    /// </summary>
    public Point() => Created++;
    public Point(double x, double y) : this() { X = x; Y = y; }
    public double Length() => Math.Sqrt(X * X + Y * Y);
    public Point Add(Point other) => new(X + other.X, Y + other.Y);
    public string Describe(int digits) => $"{Math.Round(X, digits)},{Math.Round(Y, digits)}";
    /// <summary>
    /// Overloads differ by argument type; this one rounds to whole numbers, so (1.6, 2.2) with
    /// prefix "p" gives "p2,2".
    /// </summary>
    public string Describe(string prefix) => prefix + Describe(0);
    public Vector2 ToVector() => new((float)X, (float)Y);
    public static double Dot(Point a, Point b) => a.X * b.X + a.Y * b.Y;
}

public delegate float FloatGetter();
