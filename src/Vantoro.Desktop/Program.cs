Console.WriteLine("Vantoro");
