-- Entry of the sample game: the host runs this file and then calls main().
function main()
  print("Vantoro sample game started")
end
