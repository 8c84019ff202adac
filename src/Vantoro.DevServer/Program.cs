Console.WriteLine("Vantoro development servers");
